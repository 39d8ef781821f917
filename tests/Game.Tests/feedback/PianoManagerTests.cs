/*
 * Checks the piano player that turns game events into notes. Three timbres share one walk up and
 * down the scale, held in noteCount and isForward, while diamonds have their own run that wraps
 * round. The player is a single instance that outlives scene loads, and a second copy gives way to
 * it. Its channel volume is also covered: the victory dip, muting, and the stored sound setting.
 * MakePiano builds a player and runs one frame, and the tests then compare the clips and volumes
 * that the audio fixture recorded.
 */
using Slingsong.Engine;
using Slingsong.Engine.Audio;
using Slingsong.Game.Feedback;
using Slingsong.Game.Flow;

namespace Slingsong.Game.Tests.Feedback;

public sealed class PianoManagerTests
{
    /// <summary>
    /// Clips are named after their set and two-digit index, such as "green/07", so a recorded name
    /// tells both the timbre and the step.
    /// </summary>
    private static PianoSTO Set(string name, int count) =>
        new(name, Enumerable.Range(0, count).Select(i => GameFixture.Clip($"{name}/{i:00}")).ToArray());

    private static PianoManager MakePiano(GameFixture f, int scale = 16, int diamonds = 5)
    {
        PianoManager piano = null!;
        f.Runtime.Assemble(() =>
        {
            var o = f.Runtime.CreateObject("PianoManager");
            var source = o.AddBehaviour<AudioSource>();
            piano = o.AddBehaviour<PianoManager>();
            piano.audioSource = source;
            piano.noteGreenSTO = Set("green", scale);
            piano.noteRedSTO = Set("red", scale);
            piano.noteBlueSTO = Set("blue", scale);
            piano.noteDiamondSTO = Set("diamond", diamonds);
            piano.victorySTO = Set("victory", 2);
            piano.gameOverSTO = Set("over", 2);
        });
        // This frame sets noteCount at random, so a test that needs a known position must set it
        // after calling MakePiano.
        f.Host.Frame(); // Start: keep alive, random start of the walk
        return piano;
    }

    private static List<string> Played(GameFixture f) => f.Audio.Played.Select(p => p.Clip).ToList();

    /// <summary>
    /// noteCount is the index played next. With 16 notes the walk plays 15 once and turns; with 14
    /// notes, 13 is already the last index, so a forward walk plays it and turns at once.
    /// </summary>
    [Theory]
    [InlineData(16, 13, new[] { 13, 14, 15, 14, 13, 12 })]
    [InlineData(14, 13, new[] { 13, 12, 11, 10 })]
    [InlineData(16, 2, new[] { 2, 3, 4 })]
    public void The_walk_bounces_between_the_ends(int scale, int start, int[] expected)
    {
        using var f = new GameFixture();
        var piano = MakePiano(f, scale);
        // Position and direction are set together, because the direction decides which way the
        // second note goes.
        piano.noteCount = start;
        piano.isForward = true;
        f.Audio.ClearHistory();
        foreach (var _ in expected) piano.PlayPianoGreen();
        Assert.Equal(expected.Select(i => $"green/{i:00}"), Played(f));
    }

    [Fact]
    public void The_walk_turns_at_zero_playing_it_once()
    {
        using var f = new GameFixture();
        var piano = MakePiano(f);
        piano.noteCount = 2;
        piano.isForward = false;
        f.Audio.ClearHistory();
        for (var i = 0; i < 5; i++) piano.PlayPianoGreen();
        Assert.Equal(new[] { "green/02", "green/01", "green/00", "green/01", "green/02" }, Played(f));
    }

    [Fact]
    public void The_three_timbres_share_one_walk()
    {
        using var f = new GameFixture();
        var piano = MakePiano(f);
        // From 14 going up, the steps are 14, 15, 14, 13 whichever timbre is asked for. Separate
        // counters per timbre would give different indices.
        piano.noteCount = 14;
        piano.isForward = true;
        f.Audio.ClearHistory();
        piano.PlayPianoGreen();
        piano.PlayPianoRed();
        piano.PlayPianoBlue();
        piano.PlayPianoRed();
        Assert.Equal(new[] { "green/14", "red/15", "blue/14", "red/13" }, Played(f));
    }

    [Fact]
    public void The_walk_starts_between_0_and_13()
    {
        var starts = new HashSet<int>();
        for (var seed = 0; seed < 60; seed++)
        {
            // A new seed per round varies the start. The range ends at 13 although the scale here
            // has 16 notes, and more than 5 different values show that the start is not fixed.
            using var f = new GameFixture(seed: seed);
            starts.Add(MakePiano(f).noteCount);
        }
        Assert.All(starts, s => Assert.InRange(s, 0, 13));
        Assert.True(starts.Count > 5);
    }

    [Fact]
    public void The_diamond_run_wraps_and_survives_scene_loads()
    {
        using var f = new GameFixture();
        f.Runtime.Scenes.Add(new SceneDefinition("a", _ => { }));
        f.Runtime.Scenes.Add(new SceneDefinition("b", _ => { }));
        // A scene is current before the player is made, so the later load really replaces the
        // scene it was created in.
        f.Runtime.Scenes.LoadSceneNow(0);
        var piano = MakePiano(f);
        f.Audio.ClearHistory();
        for (var i = 0; i < 4; i++) piano.PlayPianoDiamond();
        f.Runtime.Scenes.LoadScene(1);
        f.Host.Frame();
        Assert.Same(piano, PianoManager.Instance);
        for (var i = 0; i < 3; i++) PianoManager.Instance!.PlayPianoDiamond();
        // Four diamonds before the load reach index 3. The run goes on at 4 afterwards and wraps
        // to 0, because the list has 5 clips.
        Assert.Equal(new[] { "diamond/00", "diamond/01", "diamond/02", "diamond/03", "diamond/04", "diamond/00", "diamond/01" }, Played(f));
        // Diamond notes play at 0.75, while the channel itself is at full volume.
        Assert.All(f.Audio.Played, p => Assert.Equal(0.75f, p.Volume));
    }

    [Fact]
    public void Victory_dips_the_volume_for_two_real_seconds_even_when_paused()
    {
        using var f = new GameFixture();
        var piano = MakePiano(f);
        // With game time stopped, a dip timed in game time would never end. The checks at 1.9 and
        // 2.1 real seconds surround its end.
        f.Runtime.Time.TimeScale = 0f;
        piano.PLayVictory();
        Assert.Equal(0.7f, piano.audioSource!.volume);
        f.Host.RunRealSeconds(1.9f);
        Assert.Equal(0.7f, piano.audioSource.volume);
        f.Host.RunRealSeconds(0.2f);
        Assert.Equal(1f, piano.audioSource.volume);
    }

    [Fact]
    public void Victory_while_muted_plays_at_zero_and_stays_muted()
    {
        using var f = new GameFixture();
        var piano = MakePiano(f);
        piano.ChangeVolume(0f);
        f.Audio.ClearHistory();
        piano.PLayVictory();
        // Three seconds is past the end of the dip, so a restore to a fixed volume of 1 would show
        // up here as sound coming back.
        f.Host.RunRealSeconds(3f);
        Assert.Single(f.Audio.Played);
        Assert.Equal(0f, f.Audio.Played[0].Volume);
        Assert.Equal(0f, piano.audioSource!.volume);
    }

    [Fact]
    public void Sound_switched_off_during_the_dip_stays_off()
    {
        using var f = new GameFixture();
        var piano = MakePiano(f);
        piano.PLayVictory();
        f.Host.RunRealSeconds(1f);
        // The mute comes halfway through the two-second dip. When the dip ends it must not put
        // back the volume from before the mute.
        piano.ChangeVolume(0f);
        f.Host.RunRealSeconds(2f);
        Assert.Equal(0f, piano.audioSource!.volume);
    }

    [Fact]
    public void No_victory_while_canPlayVictory_is_false_and_a_new_copy_sets_it_again()
    {
        using var f = new GameFixture();
        var piano = MakePiano(f);
        piano.canPlayVictory = false;
        f.Audio.ClearHistory();
        piano.PLayVictory();
        Assert.Empty(f.Audio.Played);
        // The volume stays at 1, so a refused victory skips the dip as well as the sound.
        Assert.Equal(1f, piano.audioSource!.volume);

        // The copy is built in the same runtime while the first player is alive. It has to remove
        // itself, but its arrival sets canPlayVictory on the surviving player, so a new scene's
        // copy allows victory again.
        var copy = MakePiano(f);
        Assert.True(copy.SceneObject.IsDestroyPending || copy.SceneObject.IsDestroyed);
        Assert.Same(piano, PianoManager.Instance);
        Assert.True(piano.canPlayVictory);
    }

    [Fact]
    public void Stored_sound_off_mutes_a_new_player()
    {
        using var f = new GameFixture();
        // The setting is stored before the player is built, because the player takes its volume
        // from it while starting up.
        Saves.SetSoundStatus(0);
        var piano = MakePiano(f);
        Assert.Equal(0f, piano.audioSource!.volume);
    }

    [Fact]
    public void One_shots_overlap_and_follow_the_channel_volume()
    {
        using var f = new GameFixture();
        var piano = MakePiano(f);
        piano.PlayPianoGreen();
        piano.PlayPianoGreen();
        // The second note must not cut off the first, so both are still sounding.
        Assert.Equal(2, piano.audioSource!.PlayingShots);
        piano.ChangeVolume(0.5f);
        // Voice.Volume is the level of the running voice, so a volume change has to reach notes
        // that have already started.
        Assert.All(f.Audio.Played.TakeLast(2), p => Assert.Equal(0.5f, p.Voice.Volume));
    }
}
