using Slingsong.Game.Scoring;

namespace Slingsong.Game.Tests.Scoring;

public sealed class LoseScreenTests
{
    private const string Restart = "LostMenu/Panel/Restart", Revive = "LostMenu/Panel/Revive";

    [Theory]
    [InlineData(1)]   // the tutorial level never offers a revive
    [InlineData(7)]   // no rewarded ad is ready
    public void Without_a_revive_offer_the_restart_button_comes_after_5_seconds_of_game_time(int level)
    {
        using var rig = new LevelRig(level);
        rig.Seconds(8.5f);
        rig.Die();
        rig.Seconds(1f / 60f);
        Assert.True(rig.Shown("LostMenu"));
        Assert.False(rig.Shown(Revive));
        Assert.False(rig.Shown(Restart));

        rig.Seconds(4.85f);
        Assert.False(rig.Shown(Restart));
        rig.Seconds(0.2f);
        Assert.True(rig.Shown(Restart));
    }

    [Fact]
    public void A_pause_holds_the_restart_button_back()
    {
        using var rig = new LevelRig(7);
        rig.Die();
        rig.Seconds(2f);
        rig.Runtime.Time.TimeScale = 0f;
        rig.Seconds(10f);
        Assert.False(rig.Shown(Restart));
        rig.Runtime.Time.TimeScale = 1f;
        rig.Seconds(3.1f);
        Assert.True(rig.Shown(Restart));
    }

    [Fact]
    public void The_screen_shows_the_score_so_far()
    {
        using var rig = new LevelRig(7);
        rig.Seconds(1f);
        rig.Ball.Transform.Position = rig.Ball.Transform.Position with { Y = rig.Ball.Transform.Position.Y + 4.2f };
        rig.Seconds(1f / 60f);
        var score = rig.Record.thisRecord;
        Assert.Equal(24, score);
        rig.Die();
        rig.Seconds(1f / 60f);
        Assert.Equal("24", rig.Behaviour<Engine.Ui.UiText>("LostMenu/Panel/Score/Value").text);
    }

    [Fact]
    public void A_revive_before_the_restart_button_keeps_its_five_seconds_running_for_a_second_death()
    {
        using var rig = new LevelRig(7);
        rig.Seconds(1.5f);
        rig.Die();
        rig.Seconds(2f);
        rig.Manager.Revive();
        Assert.False(rig.Shown("LostMenu"));
        Assert.True(rig.Ball.SceneObject.ActiveSelf);

        // The second death comes 3.5 s after the screen first showed: the button waits out the last 1.5 s.
        rig.Seconds(1.5f);
        rig.Die();
        rig.Seconds(1.3f);
        Assert.False(rig.Shown(Restart));
        rig.Seconds(0.3f);
        Assert.True(rig.Shown(Restart));

        // Later deaths find the button as it was left.
        rig.Manager.Revive();
        rig.Seconds(0.5f);
        rig.Die();
        rig.Seconds(1f / 60f);
        Assert.True(rig.Shown(Restart));
    }

    [Fact]
    public void The_countdown_steps_once_a_second_of_game_time_and_removes_its_object_at_zero()
    {
        using var rig = new LevelRig(7);
        var offer = rig.Screen(Revive);
        var countdown = offer.GetBehaviour<ReviveButtonAnimation>()!;
        rig.Die();
        rig.Seconds(1f / 60f);
        // The lose screen keeps the offer hidden without an ad; shown, the countdown runs the same.
        offer.SetActive(true);
        var label = rig.Behaviour<Engine.Ui.UiText>("LostMenu/Panel/Revive/Timer/Count");
        var seen = new List<string>();
        for (var i = 0; i < 6 * 60 && !offer.IsDestroyed; i++)
        {
            rig.Seconds(1f / 60f);
            if (seen.Count == 0 || seen[^1] != label.text) seen.Add(label.text);
        }
        Assert.Equal(["5", "4", "3", "2", "1", "0"], seen);
        Assert.True(offer.IsDestroyed);
        Assert.Equal(0f, countdown.reviveSeconds);
    }
}
