/*
 * Covers what template data can say beyond plain fields: named materials, the particle system's
 * ranges, gradients and bursts, and "set" on a copied template. Tests load JSON through AssetRig
 * and examine the library, the engine's MaterialLibrary service or the DataError. Materials belong
 * to the engine and are shared by reference, whereas component values belong to each template or
 * copy. The large Malformed table fixes the limits and messages of many fields and feeds one
 * theory.
 */
using System.Numerics;
using Slingsong.Engine.Assets;
using Slingsong.Engine.Effects;
using Slingsong.Engine.Tests.Core;

namespace Slingsong.Engine.Tests.Assets;

/// <summary>Shared materials by name, the particle effect's own values, and "set" on copied templates.</summary>
public sealed class TemplateLoaderExtrasTests
{
    /// <summary>
    /// The sky entry has no colour on purpose, so that the default, white, can be checked. The
    /// names and their order also appear in an expected message of the Malformed table.
    /// </summary>
    private const string Materials = """{ "materials": [ { "name": "ground", "color": "#102030" }, { "name": "sky" } ] }""";

    [Fact]
    public void Templates_naming_a_declared_material_share_the_engine_s_instance()
    {
        using var runtime = TestEngine.Create();
        var library = AssetRig.Load(runtime,
        [
            ("templates/materials.json", Materials),
            ("templates/bars.json", """
                [
                  { "name": "A", "components": [ { "type": "SpriteRenderer" }, { "type": "MaterialTint", "material": "ground" } ] },
                  { "name": "B", "components": [ { "type": "SpriteRenderer" }, { "type": "MaterialTint", "material": "ground", "tint": "#FF000080" } ] }
                ]
                """),
        ]);

        // Nothing was put in the services beforehand, so loading itself must have provided this
        // library.
        var shared = runtime.Services.Get<MaterialLibrary>()!;
        Assert.True(shared.TryGet("ground", out var ground));
        Assert.Equal(Color.FromHex("#102030"), ground.color);
        Assert.True(shared.TryGet("sky", out var sky));
        Assert.Equal(Color.White, sky.color);
        // Both templates must hold the same instance. With equal but separate materials, a later
        // repaint would reach neither.
        Assert.Same(ground, library["A"].GetBehaviour<MaterialTint>()!.material);
        Assert.Same(ground, library["B"].GetBehaviour<MaterialTint>()!.material);

        // A spawned copy follows the material when it is painted later.
        var copy = runtime.Spawn(library["B"], Vector3.Zero, Quaternion.Identity);
        // One frame runs with the old colour, so the check below shows that a change is picked up
        // later and not merely read at the start.
        runtime.RunFrame(1f / 60f);
        ground.color = Color.FromHex("#80FF40");
        runtime.RunFrame(1f / 60f);
        // The material's new colour is multiplied by the component's own tint. Template B is used
        // because it has a tint, which must survive the repaint.
        Assert.Equal(Color.FromHex("#80FF40") * Color.FromHex("#FF000080"), copy.GetBehaviour<SpriteRenderer>()!.color);
    }

    [Fact]
    public void A_material_that_already_exists_keeps_its_colour()
    {
        using var runtime = TestEngine.Create();
        var painted = new MaterialLibrary();
        var ground = painted.GetOrCreate("ground", Color.FromHex("#445566"));
        // The library has to be in the services before the load, because this case is about data
        // meeting a material that already exists.
        runtime.Services.Set(painted);

        AssetRig.Load(runtime, "templates/materials.json", Materials);

        // Loading must neither replace the library nor repaint its material: the file says
        // #102030, but the colour set in code wins.
        Assert.Same(painted, runtime.Services.Get<MaterialLibrary>());
        Assert.Equal(Color.FromHex("#445566"), ground.color);
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_data_names_the_file_and_the_field(string json, string message)
    {
        using var runtime = TestEngine.Create();
        // The good materials file is loaded along with each row's text. This gives the
        // unknown-name row a list to print and the repeated-name row something to clash with.
        var e = Assert.Throws<DataError>(() => AssetRig.Load(runtime, [("templates/materials.json", Materials), ("templates/t.json", json)]));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Each entry pairs the text of t.json with the whole expected message. Paths lead down to the
    /// single number at fault: in bursts[0][1] the first index is the burst and the second its
    /// count, and size[1] is the height of a box. Numbers that are finite but out of range are
    /// printed in plain digits, so 1e6 appears as 1000000. The list of points is generated with
    /// 10,001 entries, one more than the limit. The last two rows show that faults inside "set" are
    /// reported where "set" is written, not in the copied template.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        {
            """{ "name": "T", "components": [ { "type": "MaterialTint", "material": "grund" } ] }""",
            "templates/t.json: components[0].material: no material named \"grund\"; the materials are ground, sky"
        },
        {
            """{ "materials": [ { "name": "ground" } ] }""",
            "templates/t.json: materials[0].name: a material named \"ground\" is already declared at templates/materials.json: materials[0]"
        },
        {
            """{ "materials": [ { "name": "glass", "colour": "#FFFFFF" } ] }""",
            "templates/t.json: materials[0].colour: unknown field; the fields here are name, color"
        },
        {
            """{ "name": "T", "components": [ { "type": "ParticleSystem", "startLifetime": [2, 1] } ] }""",
            "templates/t.json: components[0].startLifetime: the range's minimum 2 is above its maximum 1"
        },
        {
            """{ "name": "T", "components": [ { "type": "ParticleSystem", "startSpeed": "fast" } ] }""",
            "templates/t.json: components[0].startSpeed: expected a number or a range [min, max], got \"fast\""
        },
        {
            """{ "name": "T", "components": [ { "type": "ParticleSystem", "bursts": [[0, -3]] } ] }""",
            "templates/t.json: components[0].bursts[0][1]: must be from 0 to 10000, got -3"
        },
        {
            """{ "name": "T", "components": [ { "type": "CircleCollider2D", "isTrigger": true, "radius": -0.3 } ] }""",
            "templates/t.json: components[0].radius: must be from 0.005 to 1000, got -0.3"
        },
        {
            """{ "name": "T", "components": [ { "type": "BoxCollider2D", "size": [-1.1, 0.36] } ] }""",
            "templates/t.json: components[0].size[0]: must be from 0.01 to 1000, got -1.1"
        },
        {
            """{ "name": "T", "components": [ { "type": "BoxCollider2D", "size": [2, 0] } ] }""",
            "templates/t.json: components[0].size[1]: must be from 0.01 to 1000, got 0"
        },
        {
            """{ "name": "T", "components": [ { "type": "ParticleSystem", "maxParticles": 2000000000 } ] }""",
            "templates/t.json: components[0].maxParticles: must be from 0 to 10000, got 2000000000"
        },
        {
            """{ "name": "T", "components": [ { "type": "ParticleSystem", "startLifetime": [0.5, 1e6] } ] }""",
            "templates/t.json: components[0].startLifetime[1]: must be from 0 to 600, got 1000000"
        },
        {
            """{ "name": "T", "components": [ { "type": "Rigidbody2D", "gravityScale": 1e5 } ] }""",
            "templates/t.json: components[0].gravityScale: must be from -100 to 100, got 100000"
        },
        {
            """{ "name": "T", "components": [ { "type": "SpriteRenderer", "sortingOrder": 40000 } ] }""",
            "templates/t.json: components[0].sortingOrder: must be from -32768 to 32767, got 40000"
        },
        {
            """{ "name": "T", "scale": [1, 1e6] }""",
            "templates/t.json: scale[1]: must be from -1000 to 1000, got 1000000"
        },
        {
            """{ "name": "T", "position": [2e7, 0] }""",
            "templates/t.json: position[0]: must be from -1000000 to 1000000, got 20000000"
        },
        {
            """{ "name": "T", "components": [ { "type": "ParticleSystem", "bursts": [[1e5, 3]] } ] }""",
            "templates/t.json: components[0].bursts[0][0]: must be from 0 to 3600, got 100000"
        },
        {
            """{ "name": "T", "components": [ { "type": "EdgeCollider2D", "points": [""" + string.Join(", ", Enumerable.Repeat("[0, 0]", 10_001)) + """] } ] }""",
            "templates/t.json: components[0].points: has 10001 items; at most 10000 are taken"
        },
        {
            """{ "name": "T", "components": [ { "type": "ParticleSystem", "colorOverLifetime": ["#FFFFFF"] } ] }""",
            "templates/t.json: components[0].colorOverLifetime: expected a gradient [\"#start\", \"#end\"] or {\"start\": …, \"end\": …}, got an array of 1"
        },
        {
            """[ { "name": "P", "components": [ { "type": "Gadget" } ] }, { "name": "T", "children": [ { "template": "P", "set": { "SpriteRenderer": { "flipX": true } } } ] } ]""",
            "templates/t.json: [1].children[0].set.SpriteRenderer: this object has no SpriteRenderer component to change; its components are Gadget"
        },
        {
            """[ { "name": "P", "components": [ { "type": "Gadget" } ] }, { "name": "T", "children": [ { "template": "P", "set": { "Gadget": { "speeed": 1 } } } ] } ]""",
            "templates/t.json: [1].children[0].set.Gadget.speeed: Gadget has no public field \"speeed\"; its fields are speed, count, on, label, mood, size, offset, tint, curve, sprite, target, marker, partner, targets, weights, points"
        },
    };

    [Fact]
    public void Without_a_declaration_a_material_field_says_how_to_declare_one()
    {
        using var runtime = TestEngine.Create();
        // The text is loaded alone, with no materials file. The message cannot then list known
        // names, as it does in the Malformed table, and says that none is declared.
        var e = Assert.Throws<DataError>(() => AssetRig.Load(runtime, "templates/t.json",
            """{ "name": "T", "components": [ { "type": "MaterialTint", "material": "ground" } ] }"""));
        Assert.Contains("none is declared", e.Message);
    }

    [Fact]
    public void Particle_values_read_from_their_short_and_long_spellings()
    {
        using var runtime = TestEngine.Create();
        // Short uses the compact forms and Long the ones with named fields. A lone number means a
        // range with equal ends, so a lifetime of 0.5 becomes 0.5 to 0.5, and [1, 3] becomes 1 to
        // 3.
        var library = AssetRig.Load(runtime, "templates/fx.json", """
            [
              { "name": "Short", "components": [ { "type": "ParticleSystem", "startLifetime": 0.5, "startSpeed": [1, 3],
                  "colorOverLifetime": ["#FFFFFF", "#FF000000"], "bursts": [[0, 12], [0.25, 4]], "shape": "Box", "stopAction": "Destroy" } ] },
              { "name": "Long", "components": [ { "type": "ParticleSystem",
                  "colorOverLifetime": { "start": "#00FF00", "end": "#0000FF" }, "bursts": [ { "time": 0.5, "count": 7 }, { "count": 2 } ] } ] }
            ]
            """);

        var s = library["Short"].GetBehaviour<ParticleSystem>()!;
        Assert.Equal(new FloatRange(0.5f, 0.5f), s.startLifetime);
        Assert.Equal(new FloatRange(1f, 3f), s.startSpeed);
        // The eight-digit colour #FF000000 is red with zero alpha, since the last two digits are
        // the alpha. It is not black.
        Assert.Equal(new ColorGradient(Color.White, new Color(1f, 0f, 0f, 0f)), s.colorOverLifetime);
        Assert.Equal([new ParticleBurst(0f, 12), new ParticleBurst(0.25f, 4)], s.bursts);
        Assert.Equal(ParticleShape.Box, s.shape);
        Assert.Equal(ParticleStopAction.Destroy, s.stopAction);

        var l = library["Long"].GetBehaviour<ParticleSystem>()!;
        Assert.Equal(new ColorGradient(Color.FromHex("#00FF00"), Color.FromHex("#0000FF")), l.colorOverLifetime);
        // A burst without a time starts at 0. The list keeps its written order, so the burst at
        // 0.5 stays ahead of the one at 0.
        Assert.Equal([new ParticleBurst(0.5f, 7), new ParticleBurst(0f, 2)], l.bursts);
    }

    [Fact]
    public void Set_changes_a_copied_template_s_component_with_references_read_where_it_is_written()
    {
        using var runtime = TestEngine.Create();
        // Pack holds two copies of Pad and changes only Low. Its target, "./High", names a child
        // written after Low, so references can be resolved only once the whole template exists.
        var library = AssetRig.Load(runtime, "templates/pack.json", """
            [
              { "name": "Pad", "components": [ { "type": "Gadget", "speed": 1, "marker": "./tip" } ], "children": [ { "name": "tip" } ] },
              { "name": "Pack", "children": [
                  { "template": "Pad", "name": "Low", "set": { "Gadget": { "speed": 4, "target": "./High", "enabled": false } } },
                  { "template": "Pad", "name": "High" }
              ] }
            ]
            """);

        var pack = library["Pack"];
        var low = pack.Find("Low")!.GetBehaviour<Gadget>()!;
        var high = pack.Find("High")!.GetBehaviour<Gadget>()!;
        Assert.Equal(4f, low.speed);
        // The "set" block accepts enabled beside the component's own fields, although Gadget
        // declares no such field.
        Assert.False(low.Enabled);
        // Inside "set", "./" starts at Pack, the template in which "set" is written. Read from Low
        // it would find no High, because Low's only child is tip.
        Assert.Same(pack.Find("High"), low.target);
        // The copied template's own "./" still means the copy.
        Assert.Same(pack.Find("Low/tip")!.Transform, low.marker);
        // The second copy keeps Pad's speed and has no target, so the changes stayed on Low.
        Assert.Equal(1f, high.speed);
        Assert.Null(high.target);
        // Pad itself must also keep its speed of 1. Otherwise one copy's "set" would leak into
        // later copies.
        Assert.Equal(1f, library["Pad"].GetBehaviour<Gadget>()!.speed);
    }
}
