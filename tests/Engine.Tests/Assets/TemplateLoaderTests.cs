/*
 * Exercises the path from JSON template text to finished template objects. Most tests pass JSON
 * with a file name to AssetRig, get back a library indexed by template name, and compare the
 * objects in it with the text. The last one reads real files from a temporary folder and expects
 * the build to fail. References between objects are the recurring subject: by template name, by a
 * path starting at the object itself, across files, inside nested templates and in spawned copies.
 * Each test creates its own runtime and disposes it, so no state passes between them.
 */
using System.Numerics;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Tests.Core;

namespace Slingsong.Engine.Tests.Assets;

public sealed class TemplateLoaderTests
{
    /// <summary>
    /// Vectors are given short on purpose: "scale" has two numbers and so has the child's
    /// "position". The colour has eight hex digits, with the alpha last.
    /// </summary>
    private const string Platform = """
        {
          "name": "Plank", "tag": "simple", "layer": 9,
          "position": [1, 2, 3], "rotation": [0, 0, 90], "scale": [2, 3],
          "components": [
            { "type": "SpriteRenderer", "sprite": "bar", "color": "#FF000080", "flipX": true, "sortingOrder": 4 },
            { "type": "BoxCollider2D", "size": [2.0, 0.4], "isTrigger": true, "enabled": false }
          ],
          "children": [ { "name": "marker", "position": [0, 1], "active": false } ]
        }
        """;

    [Fact]
    public void A_template_gets_its_object_fields_transform_children_and_engine_components()
    {
        using var runtime = TestEngine.Create();
        var plank = AssetRig.Load(runtime, "templates/plank.json", Platform)["Plank"];

        Assert.True(plank.IsTemplate);
        Assert.Equal("simple", plank.Tag);
        Assert.Equal(9, plank.Layer);
        Assert.Equal(new Vector3(1, 2, 3), plank.Transform.LocalPosition);
        Assert.Equal(90f, plank.Transform.LocalEulerAngles.Z, 3);
        // The z left out of a scale becomes 1, so [2, 3] gives (2, 3, 1). A position fills the gap
        // with 0 instead, as the marker shows further down.
        Assert.Equal(new Vector3(2, 3, 1), plank.Transform.LocalScale);

        var renderer = plank.GetBehaviour<SpriteRenderer>()!;
        Assert.Equal("bar", renderer.sprite!.Name);
        // 0x80 is 128, so the alpha is 128 / 255, about 0.502, and not exactly one half.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), renderer.color);
        Assert.True(renderer.flipX);
        Assert.Equal(4, renderer.sortingOrder);
        var box = plank.GetBehaviour<BoxCollider2D>()!;
        Assert.Equal(new Vector2(2f, 0.4f), box.size);
        Assert.True(box.isTrigger);
        // "enabled" sits beside the collider's own fields in the JSON but ends up in the
        // behaviour's Enabled switch.
        Assert.False(box.Enabled);

        var marker = Assert.Single(plank.Children);
        Assert.Equal("marker", marker.Name);
        // ActiveSelf is the child's own flag, set by "active": false, while its parent says
        // nothing about being active.
        Assert.False(marker.ActiveSelf);
        Assert.Equal(new Vector3(0, 1, 0), marker.Transform.LocalPosition);
    }

    [Fact]
    public void Fields_of_every_supported_kind_are_set_by_reflection()
    {
        using var runtime = TestEngine.Create();
        // Three ways to refer to an object meet here: a bare name is another template,
        // "./inner/deep" is a path down from the object holding the component, and "." is that
        // object itself. What gets stored depends on the field's type, so the same kind of text
        // can give an object, a transform or a behaviour.
        var library = AssetRig.Load(runtime, "templates/gadget.json", """
            [
              { "name": "Other" },
              {
                "name": "Box",
                "components": [ {
                  "type": "Gadget", "speed": 2.5, "count": -3, "on": true, "label": "hi", "mood": "Wild",
                  "size": [1, 2], "offset": [1, 2, 3], "tint": "#336699", "curve": [[0, 1], [10, 3]], "sprite": "gem",
                  "target": "Other", "marker": "./inner/deep", "partner": ".", "targets": ["Other", "./inner"],
                  "weights": [1, 2.5], "points": [[0, 0], [1, 1]]
                } ],
                "children": [ { "name": "inner", "children": [ { "name": "deep" } ] } ]
              }
            ]
            """);
        var box = library["Box"];
        var g = box.GetBehaviour<Gadget>()!;

        Assert.Equal(2.5f, g.speed);
        Assert.Equal(-3, g.count);
        Assert.True(g.on);
        Assert.Equal("hi", g.label);
        // Enum values are written by member name, not by number.
        Assert.Equal(GadgetMood.Wild, g.mood);
        Assert.Equal(new Vector2(1, 2), g.size);
        Assert.Equal(new Vector3(1, 2, 3), g.offset);
        Assert.Equal(Color.FromHex("#336699"), g.tint);
        // The curve's keys are [time, value] pairs. Time 5 is halfway between 0 and 10, so the
        // value is halfway between 1 and 3.
        Assert.Equal(2f, g.curve!.Evaluate(5f));
        Assert.Equal("gem", g.sprite!.Name);
        Assert.Same(library["Other"], g.target);
        Assert.Same(box.Find("inner/deep")!.Transform, g.marker);
        // "." names the Box object, and because the field holds a Gadget, the loader picks that
        // object's Gadget, which is g itself.
        Assert.Same(g, g.partner);
        Assert.Equal([library["Other"], box.Find("inner")!], g.targets);
        Assert.Equal([1f, 2.5f], g.weights);
        Assert.Equal([Vector2.Zero, Vector2.One], g.points);
    }

    /// <summary>
    /// The two templates point at each other, so whichever file comes first names a template that
    /// has not been read yet. Resolving references while reading would fail in both orders.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void References_between_files_resolve_whatever_the_file_order(bool reversed)
    {
        using var runtime = TestEngine.Create();
        (string, string)[] files =
        [
            ("templates/a.json", """{ "name": "A", "components": [ { "type": "Gadget", "target": "B" } ] }"""),
            ("templates/b.json", """{ "name": "B", "components": [ { "type": "Gadget", "target": "A" } ] }"""),
        ];
        if (reversed) Array.Reverse(files);
        var library = AssetRig.Load(runtime, files);

        Assert.Same(library["B"], library["A"].GetBehaviour<Gadget>()!.target);
        Assert.Same(library["A"], library["B"].GetBehaviour<Gadget>()!.target);
        Assert.Equal("templates/b.json", library.FileOf("B"));
    }

    /// <summary>
    /// The section is listed before the post it is built from, so nesting too must work without
    /// regard to file order.
    /// </summary>
    [Fact]
    public void A_child_built_from_another_template_takes_the_fields_written_beside_it()
    {
        using var runtime = TestEngine.Create();
        var library = AssetRig.Load(runtime,
        [
            ("templates/section.json", """
                { "name": "Section", "children": [
                    { "template": "Post", "position": [-2, 5] },
                    { "template": "Post", "name": "Top", "position": [1, 9], "children": [ { "name": "extra" } ] }
                ] }
                """),
            ("templates/post.json", """
                { "name": "Post", "tag": "simple", "position": [7, 7],
                  "components": [ { "type": "Gadget", "marker": "./tip" } ],
                  "children": [ { "name": "tip", "position": [0, 1] } ] }
                """),
        ]);

        var section = library["Section"];
        Assert.Equal(2, section.Children.Count);
        var first = section.Children[0];
        Assert.Equal("Post", first.Name);
        Assert.Equal("simple", first.Tag);
        // The position beside "template" replaces the post's own [7, 7]; it is not added to it.
        // The tag, which the child does not mention, is kept from the post.
        Assert.Equal(new Vector3(-2, 5, 0), first.Transform.LocalPosition);
        // "./" inside the copied template still means the copy's own root.
        Assert.Same(first.Find("tip")!.Transform, first.GetBehaviour<Gadget>()!.marker);

        var top = section.Children[1];
        Assert.Equal("Top", top.Name);
        // Children written beside "template" are appended after the copied ones and do not replace
        // them.
        Assert.Equal(["tip", "extra"], top.Children.Select(c => c.Name));
        Assert.Same(top.Find("tip")!.Transform, top.GetBehaviour<Gadget>()!.marker);
        // Two children built from one template must not share a behaviour, or a change to one
        // would show in the other.
        Assert.NotSame(first.GetBehaviour<Gadget>(), top.GetBehaviour<Gadget>());
    }

    /// <summary>
    /// References are treated by where they lead. The marker lies inside the spawned tree and must
    /// move to the copy's own child; the flag lies outside it and must stay the library's template.
    /// </summary>
    [Fact]
    public void A_spawned_copy_points_its_inner_references_at_its_own_parts()
    {
        using var runtime = TestEngine.Create();
        var library = AssetRig.Load(runtime, "templates/end.json", """
            [
              { "name": "Flag" },
              { "name": "End", "components": [ { "type": "Gadget", "marker": "./endPosition", "target": "Flag" } ],
                "children": [ { "name": "endPosition", "position": [0, 0.5] } ] }
            ]
            """);

        var copy = runtime.Spawn(library["End"], new Vector3(0, 40, 0), Quaternion.Identity);
        var gadget = copy.GetBehaviour<Gadget>()!;

        Assert.Same(copy.Find("endPosition")!.Transform, gadget.marker);
        // The copy's root is at y 40 and the child is 0.5 above it. The marker would give 0.5 if
        // it still pointed into the template.
        Assert.Equal(40.5f, gadget.marker!.Position.Y);
        Assert.Same(library["Flag"], gadget.target);
    }

    [Fact]
    public void A_folder_is_read_recursively_and_files_are_named_from_the_prefix()
    {
        using var runtime = TestEngine.Create();
        var folder = Directory.CreateTempSubdirectory("slingsong-templates-");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder.FullName, "hazards"));
            File.WriteAllText(Path.Combine(folder.FullName, "a.json"), """{ "name": "A" }""");
            // The bad layer is in the file of the subfolder, so the error can appear only if the
            // folder is read recursively.
            File.WriteAllText(Path.Combine(folder.FullName, "hazards", "b.json"), """{ "name": "B", "layer": 40 }""");
            var loader = AssetRig.Loader(runtime);
            loader.AddFolder(folder.FullName, "templates");

            // AddFolder has to succeed; the fault is reported by Build. The message gives the file
            // as prefix plus relative path with forward slashes, then the field, then the problem,
            // and the temporary folder's real path stays out of it.
            var e = Assert.Throws<DataError>(loader.Build);
            Assert.Equal("templates/hazards/b.json: layer: must be from 0 to 31, got 40", e.Message);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
