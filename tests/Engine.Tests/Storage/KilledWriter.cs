using Slingsong.Engine.Diagnostics;
using Slingsong.Engine.Storage;

/// <summary>
/// The child process of <see cref="Slingsong.Engine.Tests.Storage.SettingsKillTests"/>. The test
/// starts this very assembly with the runtime's startup-hook switch pointing at it, so this
/// runs before the (empty) generated entry point: it carries on the saved counter, saving it
/// over and over and printing each value once its save has returned, until the test kills it.
/// </summary>
/// <remarks>The runtime looks the hook up by this exact name, in no namespace; the text library's test starts
/// the assembly the same way for a child of its own (<see cref="Slingsong.Engine.Tests.Text.SkiaChild"/>).</remarks>
internal static class StartupHook
{
    public const string FolderVariable = "SLINGSONG_TEST_KILLED_WRITER_FOLDER";
    public const int PaddingLength = 1 << 20;

    public static void Initialize()
    {
        if (Slingsong.Engine.Tests.Text.SkiaChild.RunIfAsked()) return;
        string? folder = Environment.GetEnvironmentVariable(FolderVariable);
        if (string.IsNullOrEmpty(folder)) return;

        var log = new Log(console: Console.Error);
        SettingsStore store = SettingsStore.Open(folder, log);
        // A big file makes each save long, so the kill is likely to land inside one.
        store.SetString("padding", new string('p', PaddingLength));
        for (int i = store.GetInt("count") + 1; ; i++)
        {
            store.SetInt("count", i);
            store.SetString("last", "value " + i);
            Console.Out.WriteLine(i);
            Console.Out.Flush();
        }
    }
}
