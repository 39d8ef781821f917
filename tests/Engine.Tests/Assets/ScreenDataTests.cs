/*
 * Loads screens written as JSON through AssetRig and inspects the templates that come out. One
 * shared text, Popup, holds an animator, a button and a dialog that uses both, and two tests read
 * different halves of it. The remaining tests load small broken texts and look for the telling
 * phrase in the DataError. Nothing is spawned: the checks read the library's own objects.
 */
using Slingsong.Engine.Animation;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Tests.Core;
using Slingsong.Engine.Ui;

namespace Slingsong.Engine.Tests.Assets;

/// <summary>What screens written as designer data rely on: animators declared beside templates,
/// and copies that change their children's components.</summary>
public sealed class ScreenDataTests
{
    /// <summary>
    /// The array mixes an object that only declares animators with ordinary templates. Dialog
    /// refers to the animator by its name and copies Button under the new name Ok, changing both
    /// the button and the text of its child. The animator lists no parameters, so "show" and "done"
    /// exist only through the transitions that use them.
    /// </summary>
    private const string Popup = """
        [
          { "animators": [ {
              "name": "Popup", "entry": "Hidden",
              "states": [
                { "name": "Hidden" },
                { "name": "Shown", "speed": 2, "clip": { "tracks": [ { "path": "Label", "property": "localScale", "keys": [[0, 0.5], [0.2, 1]] } ] } }
              ],
              "transitions": [ { "from": "*", "to": "Shown", "trigger": "show" }, { "from": "Shown", "to": "Hidden", "if": "done", "exitTime": 1 } ]
          } ] },
          { "name": "Button", "components": [ { "type": "UiButton" } ],
            "children": [ { "name": "Label", "components": [ { "type": "UiText", "text": "", "fontSize": 20 } ] } ] },
          { "name": "Dialog", "components": [ { "type": "Animator", "controller": "Popup" } ],
            "children": [
              { "template": "Button", "name": "Ok", "set": { "UiButton": { "size": [200, 60] }, "./Label": { "UiText": { "text": "OK", "fontSize": 30 } } } }
            ] }
        ]
        """;

    [Fact]
    public void An_animator_declared_beside_templates_is_read_whole()
    {
        using var runtime = TestEngine.Create();
        var dialog = AssetRig.Load(runtime, "scenes/dialog.json", Popup)["Dialog"];
        // The controller field was written as the text "Popup" and must by now hold the animator
        // declared in the same file.
        var controller = dialog.GetBehaviour<Animator>()!.controller!;

        Assert.Equal("Popup", controller.Name);
        Assert.Equal("Hidden", controller.EntryState);
        Assert.Equal(["Hidden", "Shown"], controller.States.Select(s => s.Name));
        Assert.Equal(2f, controller.States[1].Speed);
        var track = Assert.Single(controller.States[1].Clip!.Tracks);
        Assert.Equal(("Label", AnimatedProperty.LocalScale), (track.Path, track.Property));
        // The clip states no length, so its length comes from the last key, at 0.2. The state's
        // speed of 2 does not shorten it.
        Assert.Equal(0.2f, controller.States[1].Clip!.EffectiveLength, 4);
        // Transitions keep their written order, so index 1 is the one from Shown back to Hidden.
        var back = controller.Transitions[1];
        Assert.Equal(1f, back.ExitTime);
        Assert.Equal(new AnimatorCondition("done", AnimatorConditionKind.IsTrue), Assert.Single(back.Conditions));
        // The parameter is inferred from the "trigger" field of the first transition, which also
        // fixes its kind.
        Assert.Contains(controller.Parameters!, p => p is { Name: "show", Kind: AnimatorParameterKind.Trigger });
    }

    [Fact]
    public void A_copy_changes_a_childs_components_through_a_dotted_path()
    {
        using var runtime = TestEngine.Create();
        var library = AssetRig.Load(runtime, "scenes/dialog.json", Popup);
        // The copy is found by the name it was given, Ok, while its child keeps the name Label
        // from the Button template.
        var ok = library["Dialog"].Find("Ok")!;
        Assert.Equal(new System.Numerics.Vector2(200, 60), ok.GetBehaviour<UiButton>()!.size);
        var label = ok.Find("Label")!.GetBehaviour<UiText>()!;
        // The "./Label" path in the copy's "set" starts at the copy itself, so the new caption and
        // size land on its own child.
        Assert.Equal(("OK", 30f), (label.text, label.fontSize));
        // The template itself keeps its own caption.
        Assert.Equal("", library["Button"].Find("Label")!.GetBehaviour<UiText>()!.text);
    }

    /// <summary>
    /// In the last row each transition is valid alone, but x is a trigger in one and a
    /// true-or-false condition in the other, and a parameter has one kind. In the row before it the
    /// keys are a plain number, a valid constant curve, so only the property name is at fault.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "A", "states": [] }""", "at least one state")]
    [InlineData("""{ "name": "A", "entry": "Gone", "states": [ { "name": "S" } ] }""", "no state named \"Gone\"")]
    [InlineData("""{ "name": "A", "states": [ { "name": "S" }, { "name": "S" } ] }""", "a second state named \"S\"")]
    [InlineData("""{ "name": "A", "states": [ { "name": "S" } ], "transitions": [ { "from": "S", "to": "T", "trigger": "go" } ] }""", "no state named \"T\"")]
    [InlineData("""{ "name": "A", "states": [ { "name": "S" } ], "transitions": [ { "from": "*", "to": "S" } ] }""", "a transition needs")]
    [InlineData("""{ "name": "A", "states": [ { "name": "S", "clip": { "tracks": [ { "property": "wobble", "keys": 1 } ] } } ] }""", "no animated property \"wobble\"")]
    [InlineData("""{ "name": "A", "states": [ { "name": "S" } ], "transitions": [ { "from": "*", "to": "S", "trigger": "x" }, { "from": "*", "to": "S", "if": "x" } ] }""", "used as a trigger elsewhere")]
    public void A_broken_animator_names_its_file_and_field(string animator, string problem)
    {
        using var runtime = TestEngine.Create();
        // With two dollar signs, single braces stay literal JSON and only the doubled ones insert
        // the row's text.
        var e = Assert.Throws<DataError>(() => AssetRig.Load(runtime, "scenes/bad.json", $$"""{ "animators": [ {{animator}} ] }"""));
        Assert.Equal("scenes/bad.json", e.File);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""{ "name": "D", "components": [ { "type": "Animator", "controller": "Nope" } ] }""", "no animator named \"Nope\"")]
    [InlineData("""{ "name": "D", "children": [ { "name": "C" } ], "set": { "./Missing": { "UiText": { "text": "x" } } } }""", "no object \"Missing\"")]
    public void A_reference_to_a_missing_animator_or_child_is_an_error(string template, string problem)
    {
        // Both names are well formed and fail only because nothing bears them, so the error comes
        // from resolving references and not from parsing.
        using var runtime = TestEngine.Create();
        var e = Assert.Throws<DataError>(() => AssetRig.Load(runtime, "scenes/bad.json", template));
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }
}
