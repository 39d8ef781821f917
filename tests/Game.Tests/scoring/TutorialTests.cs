/*
 * Follows level 1's tutorial by the clock: its opening messages, the second set after the first
 * diamond, and the dash hint above height 75. Messages run on real time, so tests count in real
 * seconds even in slow motion. The tutorial also controls play, holding launches back while
 * messages come and capping their power until the record passes 1. Tests trigger the later stages
 * directly, by adding a diamond to the wallet or moving the ball, and read which TextN objects are
 * shown.
 */
using System.Numerics;
using Slingsong.Engine.Animation;
using Slingsong.Engine.Storage;
using Slingsong.Game.Flow;
using Slingsong.Game.Scoring;

namespace Slingsong.Game.Tests.Scoring;

public sealed class TutorialTests
{
    /// <summary>
    /// Looks at Text1 to Text7 in number order, so expected arrays must be in that order too,
    /// whichever message came first.
    /// </summary>
    private static string[] ShownMessages(LevelRig rig) =>
        Enumerable.Range(1, 7).Where(i => rig.Shown($"Tutorial/Text{i}")).Select(i => $"Text{i}").ToArray();

    private static TutorialManager Tutorial(LevelRig rig) => rig.Behaviour<TutorialManager>("Tutorial");

    private static bool HandShown(LevelRig rig) => rig.Shown("Tutorial/HandArea/HelpHand");

    /// <summary>Runs past the first messages: launching is free from 7.6 s, the last message has faded by 8 s.</summary>
    private static void PastFirstMessages(LevelRig rig) => rig.Seconds(8.1f);

    /// <summary>Beside the column's diamonds, so that a teleported ball picks none up.</summary>
    private const float ClearX = 2.2f;

    [Theory]
    [InlineData(2f, false)]
    [InlineData(5f, false)]
    [InlineData(7.45f, false)]   // the release falls just before 7.6 s
    [InlineData(7.7f, true)]
    public void Level_1_launches_nothing_until_its_first_messages_are_over(float at, bool launches)
    {
        using var rig = new LevelRig(1);
        // The times in the data count from the start of the clock, so whatever the rig has already
        // used is taken off.
        rig.Seconds(at - (float)rig.Runtime.Time.RealTime);
        rig.Drag(200f);
        Assert.Equal(launches, rig.Ball.LastPower > 0f);
        // A drag of 200 goes beyond the tutorial's cap, so a launch has exactly TutorialPower and
        // the ratio is 1; with no launch it is 0.
        Assert.Equal(launches ? 1f : 0f, rig.Ball.LastPower / TutorialManager.TutorialPower);
    }

    [Theory]
    // real seconds after the level opened, the messages then on screen; slow motion does not stretch them
    [InlineData(0.9f, new string[0])]
    [InlineData(1.1f, new[] { "Text1" })]
    [InlineData(3.45f, new[] { "Text1" })]
    [InlineData(3.6f, new[] { "Text1", "Text2" })]
    [InlineData(7.5f, new[] { "Text2" })]
    [InlineData(8.1f, new string[0])]
    public void The_first_messages_come_and_fade_on_real_time(float at, string[] shown)
    {
        using var rig = new LevelRig(1);
        // On game time the latest case, 8.1 s, would be only 0.81 s, too early even for the first
        // message.
        rig.Runtime.Time.TimeScale = 0.1f;
        rig.Seconds(at - (float)rig.Runtime.Time.RealTime);
        Assert.Equal(shown, ShownMessages(rig));
    }

    [Fact]
    public void The_hand_and_the_weak_launches_last_until_the_record_passes_1()
    {
        using var rig = new LevelRig(1);
        Assert.Equal(TutorialManager.TutorialPower, rig.Ball.maxPower);
        PastFirstMessages(rig);
        Assert.True(HandShown(rig));
        Assert.Equal(0, rig.Record.thisRecord);

        rig.Drag(300f);
        rig.Seconds(0.05f);
        Assert.Equal(90f, rig.Ball.LastPower);
        // The result of Until is not checked here; if the record never passes 1, the hand check
        // below fails. The first whole unit is enough, being worth 6.
        rig.Until(() => rig.Record.thisRecord > 1, 3f);
        rig.Seconds(0.05f);
        Assert.False(HandShown(rig));
        Assert.Equal(TutorialManager.FullPower, rig.Ball.maxPower);
    }

    [Theory]
    [InlineData(9f)]
    [InlineData(40f)]   // however long after the first messages
    public void The_first_diamond_starts_the_second_messages_and_locks_launching_while_they_come(float pickupAt)
    {
        using var rig = new LevelRig(1);
        rig.Seconds(pickupAt);
        var platforms = rig.Runtime.Find(TutorialManager.PlatformsAnimationName)!.GetBehaviour<Animator>()!;
        // The platforms' animation must wait for the diamond, so it is checked on both sides of
        // the pickup.
        Assert.False(platforms.Enabled);

        rig.Wallet.AddDiamonds(1);
        rig.Seconds(0.05f);
        Assert.Equal(["Text3"], ShownMessages(rig));
        Assert.True(platforms.Enabled);
        Assert.False(HandShown(rig));

        // A landing frees the ball, and the lock takes it back in the same frame.
        rig.Seconds(4.3f);
        rig.Handler.EnableMoving();
        rig.Seconds(1f / 60f);
        Assert.False(rig.Handler.canMove);
        Assert.Equal(["Text3", "Text4", "Text5"], ShownMessages(rig));

        rig.Seconds(0.25f);
        Assert.True(rig.Handler.canMove);
        Assert.Equal(["Text3", "Text4", "Text5", "Text6"], ShownMessages(rig));
        // About 8.8 s after the pickup only Text3 has faded; 0.8 s later the rest are gone.
        rig.Seconds(4.2f);
        Assert.Equal(["Text4", "Text5", "Text6"], ShownMessages(rig));
        rig.Seconds(0.8f);
        Assert.Empty(ShownMessages(rig));

        // Only the first pickup counts.
        rig.Wallet.AddDiamonds(1);
        rig.Seconds(0.5f);
        Assert.Empty(ShownMessages(rig));
    }

    [Fact]
    public void The_tutorial_leaves_the_stored_diamonds_alone_and_notices_a_pickup_above_them()
    {
        var store = SettingsStore.InMemory();
        // Stored before the level opens, so a pickup has to be noticed as a rise above 50, not
        // above 0.
        store.SetInt(StoreKeys.Diamonds, 50);
        using var rig = new LevelRig(1, store);
        PastFirstMessages(rig);
        Assert.Equal(50, store.GetInt(StoreKeys.Diamonds));
        Assert.Empty(ShownMessages(rig));

        rig.Wallet.AddDiamonds(1);
        rig.Seconds(0.05f);
        Assert.Equal(51, store.GetInt(StoreKeys.Diamonds));
        Assert.Equal(["Text3"], ShownMessages(rig));

        // Losing and restarting level 1 costs the wallet nothing either.
        rig.Die();
        // The restart button comes 5 s after the lose screen, so it cannot be tapped sooner.
        rig.Seconds(5.1f);
        rig.App.Tap("LevelScreens/LostMenu/Panel/Restart");
        // Long enough for the restarted level to run through its opening messages, where the
        // tutorial could touch the wallet again.
        rig.Seconds(8f);
        Assert.Equal(51, store.GetInt(StoreKeys.Diamonds));
    }

    [Fact]
    public void Above_height_75_the_dash_hint_slows_time_frees_the_ball_and_shows_the_hand_once()
    {
        using var rig = new LevelRig(1);
        PastFirstMessages(rig);
        // ClearX matters here: picking up a diamond on the way would start the second messages and
        // spoil the Text7 checks.
        rig.Ball.Transform.Position = new Vector3(ClearX, 80f, 0f);
        rig.Seconds(1f / 60f);
        Assert.Equal(0.1f, rig.Runtime.Time.TimeScale);
        Assert.True(rig.Handler.canMove);
        Assert.Empty(ShownMessages(rig));

        rig.Seconds(0.3f);
        Assert.Equal(["Text7"], ShownMessages(rig));
        // In real time from the jump, Text7 is up by 0.32 s and the hand by 0.62 s. The hand is
        // still there at 3.42 s and gone at 3.72 s, and the text is gone by 4.22 s.
        rig.Seconds(0.3f);
        var hand = rig.Screen("Tutorial/HandArea/HelpHand").Transform;
        Assert.True(HandShown(rig));
        Assert.Equal(new Vector3(0f, 220f, 0f), hand.LocalPosition);
        Assert.Equal(10f, hand.LocalEulerAngles.Z, 3);
        // The climb has scored, yet the hand stays while the hint shows it.
        Assert.True(rig.Record.thisRecord > 1);
        rig.Seconds(2.8f);
        Assert.True(HandShown(rig));

        rig.Seconds(0.3f);
        Assert.False(HandShown(rig));
        rig.Seconds(0.5f);
        Assert.Empty(ShownMessages(rig));

        // Drops below 75 and climbs past it again. The first time, text and hand came within 0.62
        // s, so 1 s without them shows that the hint does not repeat.
        rig.Ball.Transform.Position = new Vector3(ClearX, 50f, 0f);
        rig.Seconds(0.2f);
        rig.Ball.Transform.Position = new Vector3(ClearX, 80f, 0f);
        rig.Seconds(1f);
        Assert.Empty(ShownMessages(rig));
        Assert.False(HandShown(rig));
    }

    [Fact]
    public void Other_levels_have_no_tutorial()
    {
        using var rig = new LevelRig(2);
        Assert.False(rig.Shown("Tutorial"));
        // Past the time at which level 1's opening messages would have come and gone.
        rig.Seconds(9f);
        Assert.Equal(150f, rig.Ball.maxPower);
        rig.Drag(200f);
        rig.Seconds(0.1f);
        Assert.True(rig.Ball.LastPower > 0f);
    }
}
