using Slingsong.Engine;
using Slingsong.Game.Elements;

namespace Slingsong.Game.Tests.Generation;

/// <summary>The hand-made introduction layouts: each replaces its level, shows its element and can be climbed.</summary>
public sealed class IntroductionLayoutTests : IDisposable
{
    private readonly LevelColumnRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>Level, layout, and what it introduces: a tag, or the name of a behaviour.</summary>
    public static TheoryData<int, string, string> Introductions => new()
    {
        { 1, "Intro_Level1", "simple" },
        { 4, "Intro_Pads", "jumper" },
        { 6, "Intro_Thorns", "thorn" },
        { 9, "Intro_Sliding", nameof(MovablePlatform) },
        { 12, "Intro_Hammer", "hammer" },
        { 15, "Intro_Poison", "poison" },
        { 18, "Intro_Electric", "electric" },
        { 21, "Intro_Shield", "shield" },
        { 25, "Intro_SuperNote", "supernote" },
        { 28, "Intro_JumpX", "jumperx" },
        { 33, "Intro_Mines", "thornX" },
    };

    [Theory]
    [MemberData(nameof(Introductions))]
    public void The_level_is_its_layout_with_the_element_and_one_end(int level, string layout, string element)
    {
        var spawns = _rig.Build(level);

        Assert.True(_rig.IsIntroduction);
        var only = Assert.Single(spawns);
        Assert.Equal(layout, only.TemplateName);
        Assert.Contains(_rig.Objects(), o => o.Tag == element || o.Behaviours.Any(b => b.GetType().Name == element));
        Assert.Single(_rig.Objects(), o => o.Tag == "end");
    }

    [Theory]
    [MemberData(nameof(Introductions))]
    public void The_layout_climbs_in_short_steps_to_its_end(int level, string layout, string element)
    {
        _rig.Build(level);
        var survey = _rig.Survey();

        Assert.False(float.IsNaN(survey.Goal), $"{layout} has no end platform");
        // A full launch climbs about 15 units; a layout that teaches keeps every step small.
        // The last step, from a catch platform beside the end bar to the end marker, is 8.
        var (gap, from) = survey.LargestClimb();
        Assert.True(gap <= 8.01f, $"{layout} ({element}): a climb of {gap} from {from}");
        Assert.InRange(survey.LaunchHeights[0], 3f, 5f);
    }

    [Theory]
    [MemberData(nameof(Introductions))]
    public void Thorns_and_pads_leave_the_way_up_open(int level, string layout, string element)
    {
        _rig.Build(level);
        var survey = _rig.Survey();

        if (survey.Thorns.Count > 0)
        {
            var (width, at) = survey.NarrowestPassage(LevelColumnRig.HalfWidth);
            Assert.True(width >= 2f, $"{layout} ({element}): only {width} free for the ball at height {at}");
        }
        foreach (var pad in survey.Pads)
        {
            // Straight up, away from the walls: a throw into a wall would lose its climb.
            Assert.Null(pad.nextPlatformForJump);
            Assert.InRange(pad.jumpVector!.Up.X, -0.01f, 0.01f);
            Assert.InRange(pad.Transform.Position.X, -1f, 1f);
        }
    }
}
