/*
 * Runs the sound-check scene on a newly made store for eight seconds of real time. At four seconds
 * at least five green notes must have played with no quit requested; by eight the scene must have
 * asked to quit by itself.
 */
using Slingsong.Engine;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Tests.Flow;

public sealed class SoundCheckTests
{
    [Fact]
    public void The_pads_sing_on_a_fresh_install_too_where_level_1_would_hold_the_launch_for_its_tutorial()
    {
        using var f = new GameFixture();
        GameApp.Install(f.Runtime, f.Store);
        f.Runtime.Scenes.Add(new SceneDefinition(SoundCheck.SceneName, SoundCheck.Build));
        f.Runtime.Scenes.LoadSceneNow(SoundCheck.SceneName);
        f.Host.RunRealSeconds(4f);
        var notes = f.Audio.Played.Count(p => p.Clip.StartsWith("noteGreenSTO", StringComparison.Ordinal));
        Assert.True(notes >= 5, $"{notes} green notes played");
        Assert.False(f.Runtime.QuitRequested);
        f.Host.RunRealSeconds(4f);
        Assert.True(f.Runtime.QuitRequested);
    }
}
