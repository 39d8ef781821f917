/*
 * Checks the looping background track: one instance plays at volume 0.4, fades down and up over
 * half a second, and stays silent but running while the saved music status is 0. MakeMusic builds
 * source and behaviour together, and the tests read the volume of the source.
 */
using Slingsong.Engine;
using Slingsong.Engine.Audio;
using Slingsong.Game.Feedback;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Tests.Feedback;

public sealed class BackGroundMusicTests
{
    private static BackGroundMusic MakeMusic(GameFixture f)
    {
        BackGroundMusic music = null!;
        f.Runtime.Assemble(() =>
        {
            var o = f.Runtime.CreateObject("BackGroundMusic");
            var source = o.AddBehaviour<AudioSource>();
            source.clip = GameFixture.Clip("music", 60f);
            source.loop = true;
            music = o.AddBehaviour<BackGroundMusic>();
        });
        return music;
    }

    [Fact]
    public void Plays_at_its_working_volume_and_a_second_copy_leaves_it_alone()
    {
        using var f = new GameFixture();
        var music = MakeMusic(f);
        Assert.True(music.audioSource!.isPlaying);
        Assert.Equal(0.4f, music.audioSource.volume);

        // The first instance stays registered; the newcomer destroys its own object and must not
        // start a second loop.
        var copy = MakeMusic(f);
        f.Host.Frame();
        Assert.True(copy.SceneObject.IsDestroyed);
        Assert.Same(music, BackGroundMusic.Instance);
        Assert.Single(f.Audio.Played, p => p.Loop);
    }

    [Fact]
    public void Music_off_keeps_the_track_running_silently()
    {
        using var f = new GameFixture();
        // Saved before the music is made, so the track has to start at volume 0.
        Saves.SetBackGroundMusicStatus(0);
        var music = MakeMusic(f);
        Assert.True(music.audioSource!.isPlaying);
        Assert.Equal(0f, music.audioSource.volume);

        music.DecreaseVolume();
        f.Host.RunRealSeconds(1f);
        // With the status at 0, a fade up must end in silence too.
        music.IncreaseVolume();
        f.Host.RunRealSeconds(1f);
        Assert.Equal(0f, music.audioSource.volume);

        Saves.SetBackGroundMusicStatus(1);
        // Once the status is 1, setting the working volume takes effect at once, with no frame
        // run.
        music.ChangeVolume(music.InitialVolume);
        Assert.Equal(0.4f, music.audioSource.volume);
    }

    [Fact]
    public void Fades_take_half_a_second_of_game_time()
    {
        using var f = new GameFixture();
        var music = MakeMusic(f);
        music.DecreaseVolume();
        // Half of the fade, so the volume must lie strictly between its two ends.
        f.Host.RunRealSeconds(0.25f);
        Assert.InRange(music.audioSource!.volume, 0.01f, 0.39f);
        f.Host.RunRealSeconds(0.3f);
        Assert.Equal(0f, music.audioSource.volume);

        music.IncreaseVolume();
        f.Host.RunRealSeconds(0.55f);
        Assert.Equal(0.4f, music.audioSource.volume, 5);
    }
}
