namespace Slingsong.Engine.Hosting;

/// <summary>What an option is for, which decides what it may be combined with.</summary>
public enum OptionKind
{
    /// <summary>Goes with anything (the data folder, the language).</summary>
    Setting,

    /// <summary>Changes how the window runs (a screenshot, a frame count); not with a tool.</summary>
    Window,

    /// <summary>Something the window plays instead of the game (a replay, the sound check): one at a time, not with a tool.</summary>
    WindowMode,

    /// <summary>A command that runs without a window and exits: one at a time.</summary>
    Tool,
}

/// <summary>
/// One command-line option: its name, the values that follow it, one line of
/// help, and what it goes with. A table of these is the whole command line.
/// </summary>
public sealed record Option(string Name, OptionKind Kind, IReadOnlyList<OptionValue> Values, string Help)
{
    /// <summary>Options this one only makes sense with (any one of them); empty for none.</summary>
    public IReadOnlyList<string> With { get; init; } = [];

    public static Option Setting(string name, string help, params OptionValue[] values) => new(name, OptionKind.Setting, values, help);

    public static Option Window(string name, string help, params OptionValue[] values) => new(name, OptionKind.Window, values, help);

    public static Option WindowMode(string name, string help, params OptionValue[] values) => new(name, OptionKind.WindowMode, values, help);

    public static Option Tool(string name, string help, params OptionValue[] values) => new(name, OptionKind.Tool, values, help);

    /// <summary>An option of a tool or a mode, given only beside it.</summary>
    public static Option Of(string parent, string name, string help, params OptionValue[] values) =>
        new(name, OptionKind.Setting, values, help) { With = [parent] };

    /// <summary>"--preview-level N FILE.png".</summary>
    public string Usage => Values.Count == 0 ? Name : $"{Name} {string.Join(' ', Values.Select(v => v.Placeholder))}";
}
