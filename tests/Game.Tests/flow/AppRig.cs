using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Hosting;
using Slingsong.Engine.Storage;
using Slingsong.Engine.Ui;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Tests.Flow;

/// <summary>The whole app on a headless engine: the five scenes, a store in memory, taps on buttons by name.</summary>
internal sealed class AppRig : IDisposable
{
    public AppRig(SettingsStore? store = null)
    {
        Fixture = new GameFixture(store);
        GameApp.Install(Runtime, Store);
    }

    public GameFixture Fixture { get; }
    public Runtime Runtime => Fixture.Runtime;
    public SettingsStore Store => Fixture.Store;
    public Scene Scene => Runtime.Scenes.ActiveScene;

    public AppRig Open(int scene)
    {
        Runtime.Scenes.LoadSceneNow(scene);
        Fixture.Host.Frame();
        return this;
    }

    public AppRig Open(string scene) => Open(Runtime.Scenes.IndexOf(scene));

    /// <summary>Runs real seconds of frames.</summary>
    public void Seconds(float seconds) => Fixture.Host.RunRealSeconds(seconds);

    public void Frames(int count) => Fixture.Host.Frames(count);

    public void Back() => Fixture.Host.PressKey(Slingsong.Engine.Input.Key.Escape);

    /// <summary>The first shown object at this path (names joined by '/'), searching every root.</summary>
    public SceneObject? Find(string path)
    {
        var first = path.Split('/')[0];
        var rest = path.Length > first.Length ? path[(first.Length + 1)..] : "";
        foreach (var o in Runtime.Objects)
        {
            if (o.Name != first || o.IsDestroyed || o.IsDestroyPending) continue;
            var found = rest.Length == 0 ? o : o.Find(rest);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Taps the middle of a shown button, through the pointer as a player would.</summary>
    public void Tap(string path)
    {
        var button = Find(path)?.GetBehaviour<UiButton>() ?? throw new InvalidOperationException($"no button {path}");
        Assert.True(button.IsActiveAndEnabled, $"{path} is not shown");
        TapMiddle(Fixture.Host, button);
    }

    /// <summary>Taps the middle of a button through the pointer, wherever its screen has put it.</summary>
    public static void TapMiddle(HeadlessHost host, UiButton button)
    {
        var (min, size) = button.Rect;
        host.Tap(Vector2.Transform(min + size / 2f, button.VisualMatrix));
    }

    public IEnumerable<string> Problems => Fixture.ErrorsAndWarnings;

    public void Dispose() => Fixture.Dispose();
}
