/*
 * Checks how Record turns the ball's height into points, keeps the combo with its boost effects,
 * and raises the stored best. Scene builds only what Record needs: a ball, three labels, a
 * particle effect and four boost objects. Tests then move the ball with BallAt, which waits for a
 * physics step because scoring happens there, or call the combo methods directly. The record label
 * is also an input: Record reads the running count back from its text, so some tests write to it.
 * The last test plays real levels through LevelRig instead.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Engine.Effects;
using Slingsong.Engine.Ui;
using Slingsong.Game.Ball;
using Slingsong.Game.Flow;
using Record = Slingsong.Game.Scoring.Record;

namespace Slingsong.Game.Tests.Scoring;

public sealed class RecordTests
{
    private sealed class Scene : IDisposable
    {
        public Scene(int storedBest = 0)
        {
            F = new GameFixture();
            // Written before the objects are assembled, because Record already shows the stored
            // best when the constructor ends. A best of 0 leaves the key unset, which gives tests
            // a store without a record.
            if (storedBest != 0) F.Store.SetInt(StoreKeys.Record, storedBest);
            F.Runtime.Assemble(() =>
            {
                // The ball is not handed to Record, which finds it by itself; the creation test
                // checks that it got this one.
                Ball = F.Runtime.CreateObject("Ball");
                Ball.AddBehaviour<BallControl>();
                var ui = F.Runtime.CreateObject("RecordUI");
                Record = ui.AddBehaviour<Record>();
                Record.recordText = F.Runtime.CreateObject("Record", ui).AddBehaviour<UiText>();
                Record.comboText = F.Runtime.CreateObject("Combo", ui).AddBehaviour<UiText>();
                Record.BesrRecordText = F.Runtime.CreateObject("Best", ui).AddBehaviour<UiText>();
                Record.comboParticle = F.Runtime.CreateObject("ComboEffect", ui).AddBehaviour<ParticleSystem>();
                // The array order is the tier order: ShownBoost turns an index into a tier, so
                // Boosts[0] must be comboParticle1, and so on.
                Boosts = new SceneObject[4];
                for (var i = 0; i < 4; i++) Boosts[i] = F.Runtime.CreateObject($"Boost{i + 1}", ui);
                Record.comboParticle1 = Boosts[0];
                Record.comboParticle2 = Boosts[1];
                Record.comboParticle3 = Boosts[2];
                Record.comboParticle4 = Boosts[3];
            });
            F.Host.Frame();
        }

        public GameFixture F { get; }
        public SceneObject Ball { get; private set; } = null!;
        public Record Record { get; private set; } = null!;
        public SceneObject[] Boosts { get; private set; } = null!;

        public string RecordLabel => Record.recordText!.text;
        public string ComboLabel => Record.comboText!.text;
        public string BestLabel => Record.BesrRecordText!.text;

        /// <summary>Moves the ball and runs frames until a physics step has seen it there.</summary>
        public void BallAt(float y)
        {
            Ball.Transform.Position = new Vector3(0f, y, 0f);
            // A frame may pass without a physics step, so the wait is for the step count to grow
            // and not for one frame.
            var steps = F.Runtime.Time.FixedStepCount;
            F.Host.RunUntil(() => F.Runtime.Time.FixedStepCount > steps, 10);
        }

        /// <summary>
        /// Gives the lowest lit tier from 1 to 4. FindIndex returns -1 when none is lit, which
        /// becomes 0. Several lit boosts would go unnoticed here, so the tier test also counts
        /// them.
        /// </summary>
        public int ShownBoost() => Array.FindIndex(Boosts, b => b.ActiveSelf) + 1;

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void A_record_near_the_largest_int_stops_there_instead_of_wrapping()
    {
        using var s = new Scene();
        // Sets the running count through the label. Height 50 earns 300 points, and 2147483600 +
        // 300 is 253 above the largest int, so the sum has to be clamped.
        s.Record.recordText!.text = "2147483600";
        s.BallAt(50f);

        Assert.Equal("2147483647", s.RecordLabel);
        Assert.Equal(int.MaxValue, s.Record.thisRecord);
    }

    [Fact]
    public void On_creation_it_shows_zero_x1_and_the_stored_best_with_the_boosts_hidden()
    {
        using var s = new Scene(storedBest: 420);
        Assert.Equal("0", s.RecordLabel);
        Assert.Equal("x1", s.ComboLabel);
        Assert.Equal("BEST:420", s.BestLabel);
        Assert.Same(s.Ball, s.Record.ball);
        Assert.All(s.Boosts, b => Assert.False(b.ActiveSelf));
    }

    /// <summary>
    /// Points are new whole units × 6 × combo. From 0.4 to 3.7 the ball passes 1, 2 and 3, so combo
    /// 2 gives 3 × 6 × 2 = 36. Going from -0.9 to 0.9 gains nothing, since the best height starts
    /// at 0, and 10.99 counts as 10.
    /// </summary>
    [Theory]
    // start height, end height, combo, expected record, expected best height
    [InlineData(0.4f, 3.7f, 2, 36, 3)]
    [InlineData(-0.9f, 0.9f, 5, 0, 0)]
    [InlineData(0f, -7.5f, 1, 0, 0)]
    [InlineData(0f, 10.99f, 3, 180, 10)]
    public void Each_new_whole_unit_of_height_is_worth_six_times_the_combo(float from, float to, int combo, int record, int lastY)
    {
        using var s = new Scene();
        // The start is scored at the opening combo of 1, before the tested combo is set; the start
        // heights all lie below 1 and so earn nothing.
        s.BallAt(from);
        s.Record.SetCombo(combo);
        s.BallAt(to);
        Assert.Equal(record, s.Record.thisRecord);
        Assert.Equal(record.ToString(), s.RecordLabel);
        Assert.Equal(lastY, s.Record.LastY);
    }

    [Fact]
    public void Falling_back_earns_nothing_until_the_ball_climbs_above_its_best_height()
    {
        using var s = new Scene();
        s.BallAt(40.2f);
        Assert.Equal(240, s.Record.thisRecord);
        s.Record.SetCombo(4);
        s.BallAt(10f);
        s.BallAt(39.9f);
        Assert.Equal(240, s.Record.thisRecord);
        // Only the step from 40 to 41 is new, and it is paid at the present combo of 4. The 240
        // points earned at combo 1 are not revalued.
        s.BallAt(41.5f);
        Assert.Equal(240 + 4 * 6, s.Record.thisRecord);
    }

    [Fact]
    public void An_ended_record_stops_growing()
    {
        using var s = new Scene();
        s.BallAt(5f);
        s.Record.ended = true;
        // These 45 further units would add 270 points if the record were still running.
        s.BallAt(50f);
        Assert.Equal(30, s.Record.thisRecord);
    }

    [Fact]
    public void The_best_label_follows_the_running_record_once_it_is_beaten()
    {
        using var s = new Scene(storedBest: 500);
        s.BallAt(83f); // 498
        Assert.Equal("BEST:500", s.BestLabel);
        s.BallAt(84f); // 504
        Assert.Equal("BEST:504", s.BestLabel);
        Assert.Equal(500, s.F.Store.GetInt(StoreKeys.Record)); // stored only on a win
    }

    [Theory]
    [InlineData(500, "501", 501)]
    [InlineData(500, "500", 500)]
    [InlineData(500, "499", 500)]
    [InlineData(0, "36", 36)]
    public void Saving_only_ever_raises_the_stored_best(int stored, string label, int expected)
    {
        using var s = new Scene(storedBest: stored);
        // saveRecord works from the label's text, so the label alone sets up the case; the ball
        // never moves.
        s.Record.recordText!.text = label;
        s.Record.saveRecord();
        Assert.Equal(expected, s.F.Store.GetInt(StoreKeys.Record));
    }

    [Fact]
    public void The_combo_tops_out_one_above_max_combo_and_still_restarts_its_effect()
    {
        using var s = new Scene();
        s.Record.SetCombo(100);
        s.Record.IncreaseCombo(1);
        Assert.Equal(101, s.Record.Combo);
        Assert.Equal("x101", s.ComboLabel);

        // Lets the effect run for a while, so that a cycleTime of 0 afterwards proves a restart
        // even though the combo did not change.
        s.F.Host.Frames(20);
        Assert.True(s.Record.comboParticle!.cycleTime > 0f);
        s.Record.IncreaseCombo(1);
        Assert.Equal(101, s.Record.Combo);
        Assert.Equal("x101", s.ComboLabel);
        Assert.Equal(0f, s.Record.comboParticle.cycleTime);
        Assert.True(s.Record.comboParticle.isEmitting);
    }

    [Theory]
    [InlineData(15, 0)]
    [InlineData(16, 1)]
    [InlineData(20, 1)]
    [InlineData(21, 2)]
    [InlineData(35, 2)]
    [InlineData(36, 3)]
    [InlineData(50, 3)]
    [InlineData(51, 4)]
    [InlineData(90, 4)]
    public void A_high_combo_lights_the_boost_of_its_tier(int combo, int boost)
    {
        using var s = new Scene();
        // SetCombo leaves the boosts and their cooldown alone; only the raise lights one. For 36,
        // had setting 35 lit boost 2, the cooldown would have held boost 3 back.
        s.Record.SetCombo(combo - 1);
        s.Record.IncreaseCombo(1);
        Assert.Equal(boost, s.ShownBoost());
        Assert.Equal(boost == 0 ? 0 : 1, s.Boosts.Count(b => b.ActiveSelf));
    }

    [Fact]
    public void During_the_one_second_cooldown_a_new_tier_waits_for_the_next_raise()
    {
        using var s = new Scene();
        // At this scale 1.05 real seconds are only about 0.1 s of game time, so a cooldown kept in
        // game time would fail the last checks.
        s.F.Runtime.Time.TimeScale = 0.1f; // the cooldown is real time
        var t0 = s.F.Runtime.Time.RealTime;
        s.Record.SetCombo(15);
        s.Record.IncreaseCombo(1);
        s.Record.SetCombo(20);
        // Combo 21 belongs to tier 2, but boost 1 was lit a moment ago and the cooldown keeps it.
        s.Record.IncreaseCombo(1);
        Assert.Equal(1, s.ShownBoost());

        s.F.Host.RunUntil(() => s.F.Runtime.Time.RealTime >= t0 + 0.95, 600);
        // This blocked raise must not start the cooldown anew, or the raise at 1.05 s would be
        // blocked as well.
        s.Record.IncreaseCombo(1);
        Assert.Equal(1, s.ShownBoost());
        s.F.Host.RunUntil(() => s.F.Runtime.Time.RealTime >= t0 + 1.05, 600);
        // The end of the cooldown changes nothing by itself; the boost is chosen again only on a
        // raise.
        Assert.Equal(1, s.ShownBoost());
        s.Record.IncreaseCombo(1);
        Assert.Equal(2, s.ShownBoost());
        // Raises count during the cooldown too: 20 + 1 + 1 + 1 = 23.
        Assert.Equal("x23", s.ComboLabel);
    }

    [Fact]
    public void Dropping_the_combo_leaves_the_boost_shown()
    {
        using var s = new Scene();
        s.Record.SetCombo(15);
        s.Record.IncreaseCombo(1);
        s.Record.SetCombo(1);
        Assert.Equal("x1", s.ComboLabel);
        Assert.Equal(1, s.ShownBoost());
    }

    [Fact]
    public void A_broken_record_label_is_reported_and_the_count_goes_on()
    {
        using var s = new Scene();
        s.BallAt(2f);
        s.Record.recordText!.text = "twelve";
        // The text cannot be read as a number, so the count goes on from the 12 points held in
        // thisRecord: 12 + 6 = 18.
        s.BallAt(3f);
        Assert.Equal(18, s.Record.thisRecord);
        Assert.Equal("18", s.RecordLabel);
        Assert.Contains(s.F.ErrorsAndWarnings, m => m.Contains("'twelve'", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(1)]   // the tutorial's power cap waits for a record above 1
    public void A_level_opens_at_0_points_and_scores_from_where_the_ball_rests(int level)
    {
        using var rig = new LevelRig(level);
        rig.Seconds(2f);
        // Taken once the ball has settled. The units below this height must earn nothing, or the
        // level would open with points.
        var rest = rig.Ball.Transform.Position.Y;
        Assert.InRange(rest, LevelScene.StartPlatformY, LevelScene.StartPlatformY + 1f);
        Assert.Equal(0, rig.Record.thisRecord);
        Assert.Equal("0", rig.Record.recordText!.text);

        // The first whole unit above the resting height is the first to score.
        rig.Ball.Transform.Position = rig.Ball.Transform.Position with { Y = MathF.Floor(rest) + 1.2f };
        // Level 7 rests at 2.6, for example, so the ball goes to 3.2 and passes a single whole
        // unit, worth 6.
        rig.Seconds(1f / 60f);
        Assert.Equal(6, rig.Record.thisRecord);
    }
}
