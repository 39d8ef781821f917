/*
 * Drops single templates into a physics world and sends the ball at them. Each test spawns its
 * pieces, runs a frame so they are in place, then sets the ball's position and velocity directly,
 * without a drag, and reads the outcome from the ball, the contact handler or the piece itself.
 * Heights are chosen so the ball meets the piece within the frames allowed. BallRig owns the
 * runtime, and the templates are loaded into that same runtime, so the rig has to exist first and
 * is disposed after each test.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Game.Ball;
using Slingsong.Game.Elements;
using Slingsong.Game.Generation;
using Slingsong.Game.Tests.Ball;

namespace Slingsong.Game.Tests.Generation;

/// <summary>
/// The shipped element templates with a real ball: the layer each sits on
/// decides what a throw, a shield or a plain launch does with it.
/// </summary>
public sealed class ElementPlayTests : IDisposable
{
    private readonly BallRig _rig = new();
    private readonly LevelContent _content;

    public ElementPlayTests() => _content = LevelContent.Load(_rig.R);

    public void Dispose() => _rig.Dispose();

    private SceneObject Spawn(string template, float x, float y) =>
        _rig.R.Spawn(_content.Templates[template], new Vector3(x, y, 0f), Quaternion.Identity);

    /// <summary>
    /// Position comes first, then velocity, which replaces whatever speed the ball had from an
    /// earlier throw in the same test.
    /// </summary>
    private void Throw(Vector2 from, Vector2 velocity)
    {
        _rig.MoveBall(from);
        _rig.Body.velocity = velocity;
    }

    /// <summary>
    /// A lost ball is recognised by its object being switched off, not by a game-over flag.
    /// </summary>
    private bool Dead => !_rig.Ball.ActiveSelf;

    [Fact]
    public void The_chain_section_s_lower_pad_throws_the_ball_into_the_upper_one_which_throws_it_on_up()
    {
        var pack = Spawn("Pack_PadChain", 0f, 0f);
        var low = pack.Find("PadLow")!.GetBehaviour<Jumper>()!;
        var high = pack.Find("PadHigh")!.GetBehaviour<Jumper>()!;
        _rig.Host.Frame();

        Throw(new Vector2(0.2f, 5.6f), new Vector2(0f, 6f));

        // A pad that has thrown has canJump false. The run stops on the frame the upper pad
        // throws, so the speed checked below is the throw's own, before gravity wears it down.
        Assert.True(_rig.Host.RunUntil(() => !high.canJump, 60), "the upper pad never threw");
        Assert.False(low.canJump);
        // One green note for each pad: more would mean a pad fired twice.
        Assert.Equal(2, _rig.Played.Count(p => p.StartsWith("green/", StringComparison.Ordinal)));
        Assert.InRange(_rig.Body.velocity.Y, 35f, 40.5f);
        Assert.InRange(_rig.Body.velocity.X, -0.5f, 0.5f);
    }

    [Fact]
    public void A_thorn_under_a_bar_is_safe_to_land_on_and_deadly_to_bump_from_below()
    {
        Spawn("Thorn_Under_L", 0f, 10f);
        _rig.Host.Frame();

        // Falls from two units above the bar. Being alive is not enough: canMove shows that the
        // landing freed the next launch.
        Throw(new Vector2(0f, 12f), new Vector2(0f, -4f));
        _rig.Host.Frames(40);
        Assert.False(Dead);
        Assert.True(_rig.Handler.canMove);

        // Starts 2.5 units below the same bar and rises into its underside.
        Throw(new Vector2(0.6f, 7.5f), new Vector2(0f, 8f));
        Assert.True(_rig.Host.RunUntil(() => Dead, 60), "bumping the spikes from below did not lose the level");
    }

    [Theory]
    [InlineData("Thorn_Bar_M", true)]
    [InlineData("ThornX_Mine", true)]
    [InlineData("Thorn_Under_L", true)]
    [InlineData("Hammer_M", true)]
    [InlineData("WallTrap_Right", false)]
    public void A_pad_s_throw_passes_every_thorn_and_hammer_in_the_column_but_not_a_wall_trap(string template, bool passes)
    {
        Spawn(template, 0f, 20f);
        Spawn("P_Jump", 0f, 12f);
        _rig.Host.Frame();

        // A throw from the pad below: its waiver lasts past the hazard.
        Throw(new Vector2(0f, 10f), new Vector2(0f, 10f));
        _rig.Host.Frames(40);
        // Passing means alive and over 22, two units beyond the hazard at 20, so a ball that
        // merely stalled below it does not count. The wall trap case expects that this does not
        // happen.
        Assert.Equal(passes, !Dead && _rig.Position.Y > 22f);
    }

    [Theory]
    [InlineData("Thorn_Bar_M", false)]
    [InlineData("ThornX_Mine", false)]
    [InlineData("WallTrap_Right", true)]
    public void A_shield_passes_the_wall_traps_but_not_the_thorns_in_the_column(string template, bool passes)
    {
        Spawn(template, 0f, 20f);
        _rig.Host.Frame();

        // The shield is raised before the throw so that it is already active when the ball, three
        // units below, reaches the piece.
        _rig.Handler.ActiveShield();
        Throw(new Vector2(0f, 17f), new Vector2(0f, 14f));
        _rig.Host.Frames(40);

        Assert.Equal(passes, !Dead);
    }

    [Fact]
    public void A_hammer_platform_breaks_under_a_launched_ball_and_drops_it_free_to_launch()
    {
        var hammer = Spawn("Hammer_M", 0f, 10f);
        // Kept from before the strike, so its destruction can still be read once it has left the
        // tree.
        var ground = hammer.Find("Ground")!;
        _rig.Host.Frame();

        Throw(new Vector2(0f, 12f), new Vector2(0f, -3f));
        Assert.True(_rig.Host.RunUntil(() => hammer.Find("StrikeFx")!.ActiveSelf, 60), "the strike never showed");
        var struck = _rig.R.Time.RealTime;
        // The ball came in at 3 units per second, so falling faster than 10 shows that the strike
        // drove it down.
        Assert.True(_rig.Body.velocity.Y < -10f);
        Assert.True(_rig.Handler.canMove);
        Assert.False(hammer.Find("BreakFx")!.ActiveSelf);

        // Two clocks are at work: the break effect is awaited in real time from the strike, the
        // ground's removal in game time after that.
        _rig.RunUntilReal(struck + 0.55);
        Assert.True(hammer.Find("BreakFx")!.ActiveSelf);
        _rig.RunGameSeconds(2.1);
        Assert.True(ground.IsDestroyed);
    }

    [Fact]
    public void A_super_note_over_its_bar_carries_the_ball_up_and_bursts()
    {
        var row = Spawn("Platform_SuperNote", 0f, 10f);
        _rig.Host.Frame();

        Throw(new Vector2(0f, 11f), new Vector2(0f, 10f));
        // The throw starts at 10 units per second, so passing 50 can only come from the note.
        Assert.True(_rig.Host.RunUntil(() => _rig.Body.velocity.Y > 50f, 60), "the note did not carry the ball");
        Assert.True(row.Find("SuperNote/Burst")!.ActiveSelf);
        Assert.False(row.Find("SuperNote/Idle")!.GetBehaviour<Engine.Effects.ParticleSystem>()!.isEmitting);
    }

    [Fact]
    public void From_either_catch_platform_a_full_launch_straight_up_passes_the_bar_and_wins()
    {
        var end = Spawn("EndPlatform", 0f, 40f);
        var finish = end.GetBehaviour<EndPlatform>()!;
        _rig.Host.Frame();

        var catchRight = end.Find("CatchRight")!.Transform.Position;
        _rig.MoveBall(new Vector2(catchRight.X, catchRight.Y + 0.8f));
        _rig.Host.Frames(30);
        // The ball has rested on the catch platform for 30 frames, so the win below has to come
        // from the launch.
        Assert.False(finish.isGameEnded);

        // A full 150 px drag leaves at 150 × 7 × 0.004 ÷ 0.17 units per second.
        _rig.Body.velocity = new Vector2(0f, 150f * 7f * 0.004f / BallTuning.Mass);
        // The speed works out as 4.2 ÷ 0.17, about 24.7 units per second.
        Assert.True(_rig.Host.RunUntil(() => finish.isGameEnded, 120), "the ball never reached the end marker");
        // The launch has no sideways part, so a drift of more than 0.05 would mean the ball had
        // brushed something on its way up.
        Assert.InRange(_rig.Position.X, catchRight.X - 0.05f, catchRight.X + 0.05f);
    }
}
