/*
 * Pins the exact wording and place of the errors that designer data produces, at two levels. The
 * template tests feed JSON to a loader from AssetRig, where a fault may surface in AddFile or only
 * in Build, and compare the resulting DataError. The field tests skip the loader and read straight
 * from a node made by DataFile.Parse. Messages have the shape "file: field path: problem", so a
 * change to a field list, a range or a phrase in the engine shows up here as a failed comparison.
 */
using Slingsong.Engine.Assets;
using Slingsong.Engine.Tests.Core;

namespace Slingsong.Engine.Tests.Assets;

/// <summary>Each malformed input gives one error that names the file and the field.</summary>
public sealed class DataErrorTests
{
    /// <summary>
    /// Pairs a t.json text with its full error message; an empty message marks input that must
    /// load. Columns count from 1: in the first row the trailing comma before the brace is
    /// accepted, and the stray x after it is character 29. Paths use dots for fields and brackets
    /// for zero-based items, and a file holding one bare template has no leading index. The speed
    /// 1e39 is valid JSON but above the largest float, about 3.4e38, so it is refused as not
    /// finite.
    /// </summary>
    public static TheoryData<string, string> MalformedTemplates => new()
    {
        { """{ "name": "A", "layer": 9, }x""", "t.json: line 1, column 29: not valid JSON" },
        { """{ "name": "A", "layer": "nine" }""", "t.json: layer: expected an integer, got \"nine\"" },
        { """{ "name": "A", "layer": 9.5 }""", "t.json: layer: expected an integer, got 9.5" },
        { """{ "name": "A", "layer": 32 }""", "t.json: layer: must be from 0 to 31, got 32" },
        { """{ "layer": 3 }""", "t.json: name: this field is required but missing" },
        { """{ "name": "" }""", "t.json: name: must not be empty" },
        { """{ "name": "A", "name": "B" }""", "t.json: the field \"name\" is written twice" },
        { """{ "name": "A", "colour": "#FFF" }""", "t.json: colour: unknown field; the fields here are name, template, tag, layer, active, position, rotation, scale, components, children, set" },
        { """[ { "name": "A" }, 7 ]""", "t.json: [1]: expected a template object, got 7" },
        { """ "A" """, "t.json: expected a template object or an array of them, got \"A\"" },
        { """{ "name": "A", "position": [1] }""", "t.json: position: expected [x, y, z], got an array of 1" },
        { """{ "name": "A", "position": [1, "2"] }""", "t.json: position[1]: expected a number, got \"2\"" },
        { """{ "name": "A", "children": [ { "position": [0, 1] } ] }""", "t.json: children[0].name: this field is required but missing (or give a \"template\" to copy)" },
        { """{ "name": "A", "children": [ { "template": "Nope" } ] }""", "t.json: children[0].template: no template named \"Nope\"" },
        { """{ "name": "A", "children": [ { "template": "A" } ] }""", "t.json: children[0].template: templates contain each other: A → A" },
        { """{ "name": "A", "components": [ { "size": [1, 1] } ] }""", "t.json: components[0].type: this field is required but missing" },
        { """{ "name": "A", "components": [ { "type": "Gadget", "sped": 1 } ] }""", "t.json: components[0].sped: Gadget has no public field \"sped\"; its fields are speed, count, on, label, mood, size, offset, tint, curve, sprite, target, marker, partner, targets, weights, points" },
        { """{ "name": "A", "components": [ { "type": "Gadget", "speed": "fast" } ] }""", "t.json: components[0].speed: expected a number, got \"fast\"" },
        { """{ "name": "A", "components": [ { "type": "Gadget", "on": 1 } ] }""", "t.json: components[0].on: expected true or false, got 1" },
        { """{ "name": "A", "components": [ { "type": "Gadget", "mood": "wild" } ] }""", "t.json: components[0].mood: expected one of \"Calm\", \"Wild\", got \"wild\"" },
        { """{ "name": "A", "components": [ { "type": "Gadget", "tint": "red" } ] }""", "t.json: components[0].tint: expected a colour like \"#RRGGBB\" or \"#RRGGBBAA\", got \"red\"" },
        { """{ "name": "A", "components": [ { "type": "Gadget", "sprite": "bark" } ] }""", "t.json: components[0].sprite: no sprite named \"bark\"; the sprites are bar, gem" },
        { """{ "name": "A", "components": [ { "type": "Gadget", "target": "B" } ] }""", "t.json: components[0].target: no template named \"B\"" },
        { """{ "name": "A", "components": [ { "type": "Gadget", "marker": "./tip" } ] }""", "t.json: components[0].marker: no object \"tip\" inside template \"A\"" },
        { """{ "name": "A", "components": [ { "type": "Gadget", "partner": "." } ], "children": [] }""", "" },
        { """[ { "name": "B" }, { "name": "A", "components": [ { "type": "Gadget", "partner": "B" } ] } ]""", "t.json: [1].components[0].partner: \"B\" has no Gadget component" },
        { """{ "name": "A", "components": [ { "type": "Gadget", "targets": ["B", 3] } ] }""", "t.json: components[0].targets[1]: expected a string, got 3" },
        { """{ "name": "A", "components": [ { "type": "Gadget", "curve": [[0, 1], [0, 2]] } ] }""", "t.json: components[0].curve[1]: a second key at time 0 (keys[0] has it already)" },
        { """{ "name": "A", "components": [ { "type": "Gadget", "curve": [] } ] }""", "t.json: components[0].curve: a curve needs at least one key" },
        { """{ "name": "A", "components": [ { "type": "Gadget", "curve": [{ "t": 0, "value": 1 }] } ] }""", "t.json: components[0].curve[0].value: unknown field; the fields here are t, v, in, out" },
        { """{ "name": "A", "components": [ { "type": "Gadget", "speed": 1e39 } ] }""", "t.json: components[0].speed: must be a finite number, got 1e39" },
    };

    [Theory]
    [MemberData(nameof(MalformedTemplates))]
    public void A_malformed_template_names_the_file_and_field(string json, string expected)
    {
        using var runtime = TestEngine.Create();
        var loader = AssetRig.Loader(runtime);

        // AddFile and Build run inside one recorded action because either may throw: a name clash
        // is reported while adding a file, an unknown component type only while building.
        // Recording also lets the valid row reach the null check below.
        var error = Record.Exception(() =>
        {
            loader.AddFile("t.json", json);
            loader.Build();
        });

        // The row whose partner is "." is the valid one: the path means the object that holds the
        // component, and that object has a Gadget, so the reference resolves and nothing is
        // thrown.
        if (expected.Length == 0)
        {
            Assert.Null(error);
            return;
        }
        var dataError = Assert.IsType<DataError>(error);
        Assert.Equal("t.json", dataError.File);
        // A syntax error is compared by its beginning only, since the parser's own explanation may
        // follow these words. The other messages must match to the last character.
        if (expected.EndsWith("not valid JSON", StringComparison.Ordinal)) Assert.StartsWith(expected, dataError.Message);
        else Assert.Equal(expected, dataError.Message);
    }

    [Fact]
    public void An_unknown_component_type_lists_the_known_ones()
    {
        using var runtime = TestEngine.Create();
        var loader = AssetRig.Loader(runtime);
        loader.AddFile("t.json", """{ "name": "A", "components": [ { "type": "BoxColider2D" } ] }""");

        // The type name is looked up in Build, not in AddFile, so the call above must succeed with
        // the misspelt name still in the data.
        var e = Assert.Throws<DataError>(loader.Build);

        Assert.Equal("components[0].type", e.FieldPath);
        // Only the start of the list and two of its names are checked, one built-in type and one
        // registered by AssetRig. New component types can therefore be added without touching this
        // test.
        Assert.StartsWith("no component type \"BoxColider2D\"; known types are ", e.Problem);
        Assert.Contains("BoxCollider2D", e.Problem);
        Assert.Contains("Gadget", e.Problem);
    }

    [Fact]
    public void A_name_defined_in_two_files_names_both()
    {
        using var runtime = TestEngine.Create();
        var loader = AssetRig.Loader(runtime);
        loader.AddFile("templates/a.json", """{ "name": "Plank" }""");

        // The clash is found as the second file is added, before any Build. The second file wraps
        // its template in an array, so its place has the index [0], while the first holds a bare
        // object and is named by its file alone.
        var e = Assert.Throws<DataError>(() => loader.AddFile("templates/b.json", """[ { "name": "Plank" } ]"""));

        Assert.Equal("templates/b.json: [0].name: a template named \"Plank\" is already defined at templates/a.json", e.Message);
    }

    /// <summary>
    /// An explicit null counts as a missing field and takes the default, so that row expects no
    /// error, just as the empty object does. With only a lower bound the message says "at least";
    /// with both bounds it says "from 0 to 100".
    /// </summary>
    [Theory]
    [InlineData("""{ "gap": "x" }""", "gap: expected an integer, got \"x\"")]
    [InlineData("""{ "gap": -1 }""", "gap: must be at least 0, got -1")]
    [InlineData("""{ "weight": 150 }""", "weight: must be from 0 to 100, got 150")]
    [InlineData("""{ "list": [ { "gap": 1 }, { "gap": true } ] }""", "list[1].gap: expected an integer, got true")]
    [InlineData("""{ "gap": null }""", "")]
    [InlineData("""{ }""", "")]
    public void Optional_fields_take_their_defaults_and_check_their_range(string json, string expected)
    {
        var root = DataFile.Parse("levels/x.json", json);

        // The defaults are asserted inside the recorded action, so a row must either leave gap and
        // weight at 2 and 50 or make one of them fail. A row with a valid gap of 3 would record an
        // assertion failure instead of a DataError. Fields are read in this order, so a bad gap
        // hides a bad weight.
        var error = Record.Exception(() =>
        {
            Assert.Equal(2, root.Int("gap", 2, min: 0));
            Assert.Equal(50f, root.Float("weight", 50f, 0f, 100f));
            // Rows without a list skip the loop. In the row that has one, item 0 reads as 1 and
            // item 1 holds true, which gives the path list[1].gap.
            if (root.TryField("list", out var list))
                foreach (var item in list.Items()) item.Int("gap", 0);
        });

        if (expected.Length == 0) Assert.Null(error);
        else Assert.Equal($"levels/x.json: {expected}", Assert.IsType<DataError>(error).Message);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed()
    {
        var root = DataFile.Parse("x.json", """
            // a designer's note
            { "gap": 3, /* inline */ "list": [1, 2,], }
            """);

        Assert.Equal(3, root.Int("gap"));
        // The comma after the 2 must not add an empty third item.
        Assert.Equal(2, root.Field("list").Count);
    }
}
