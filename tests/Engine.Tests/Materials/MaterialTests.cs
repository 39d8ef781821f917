/*
 * Follows colours from shared materials to the renderers and the sky background that show them. A
 * binding behaviour sits between the two and copies the material's colour over when it wakes or
 * when a frame finds the material changed, so the tests set a colour, run a frame and then look.
 * The later tests need no runtime and check the material itself: its version count, named colours,
 * cloning and the library that keeps one material per name.
 */
using System.Numerics;
using Slingsong.Engine.Tests.Core;

namespace Slingsong.Engine.Tests.Materials;

public sealed class MaterialTests
{
    private const float Frame = 1f / 60f;
    private static readonly Color Teal = new(0.1f, 0.7f, 0.6f);
    private static readonly Color Plum = new(0.5f, 0.1f, 0.4f);

    /// <summary>
    /// Callers run this inside Runtime.Assemble. Without a tint the binding keeps its own default,
    /// under which the material's colour comes through unchanged.
    /// </summary>
    private static SpriteRenderer Platform(Runtime runtime, Material material, Color? tint = null)
    {
        var o = runtime.CreateObject("simple");
        var renderer = o.AddBehaviour<SpriteRenderer>();
        var binding = o.AddBehaviour<MaterialTint>();
        binding.material = material;
        if (tint is { } t) binding.tint = t;
        return renderer;
    }

    [Fact]
    public void Painting_a_shared_material_repaints_every_renderer_bound_to_it()
    {
        using var runtime = TestEngine.Create();
        var ground = new Material("ground");
        var other = new Material("other", Plum);
        var renderers = new List<SpriteRenderer>();
        // Filled in by the Assemble callback, which has run by the time the call returns.
        SpriteRenderer unrelated = null!;
        runtime.Assemble(() =>
        {
            for (var i = 0; i < 3; i++) renderers.Add(Platform(runtime, ground));
            unrelated = Platform(runtime, other);
        });
        // This frame paints the first colours, so the check below proves a repaint and not just
        // the first painting.
        runtime.RunFrame(Frame);

        ground.color = Teal;
        runtime.RunFrame(Frame);

        Assert.All(renderers, r => Assert.Equal(Teal, r.color));
        Assert.Equal(Plum, unrelated.color);
    }

    /// <summary>
    /// The template's binding holds a reference to the material, and the copy keeps the same one:
    /// changing ground afterwards reaches the copy with no further wiring.
    /// </summary>
    [Fact]
    public void Copies_of_a_template_share_its_material_and_take_its_colour_when_they_wake()
    {
        using var runtime = TestEngine.Create();
        var ground = new Material("ground", Teal);
        var template = runtime.CreateTemplate("simple");
        template.AddBehaviour<SpriteRenderer>();
        template.AddBehaviour<MaterialTint>().material = ground;

        var copy = runtime.Spawn(template, Vector3.Zero, Quaternion.Identity);

        // Painted as it wakes, before any frame: nothing shows with the template's colour.
        Assert.Equal(Teal, copy.GetBehaviour<SpriteRenderer>()!.color);
        ground.color = Plum;
        runtime.RunFrame(Frame);
        Assert.Equal(Plum, copy.GetBehaviour<SpriteRenderer>()!.color);
    }

    /// <summary>
    /// Channel by channel: 0.5 * 1, 1 * 0.5, 1 * 1, and alpha 1 * 0.5. A colour made from three
    /// numbers is opaque.
    /// </summary>
    [Fact]
    public void The_tint_multiplies_the_material_colour()
    {
        using var runtime = TestEngine.Create();
        SpriteRenderer r = null!;
        var ground = new Material("ground", new Color(0.5f, 1f, 1f));
        runtime.Assemble(() => r = Platform(runtime, ground, tint: new Color(1f, 0.5f, 1f, 0.5f)));

        runtime.RunFrame(Frame);

        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), r.color);
    }

    /// <summary>
    /// The binding writes when the material changes, not on each frame; otherwise a fade set by
    /// other code would be wiped a frame later. The next real change replaces the whole colour, so
    /// the faded alpha of 0.3 is lost and Plum arrives opaque.
    /// </summary>
    [Fact]
    public void An_unchanged_material_leaves_a_renderer_colour_set_by_others_alone()
    {
        using var runtime = TestEngine.Create();
        SpriteRenderer r = null!;
        var ground = new Material("ground", Teal);
        runtime.Assemble(() => r = Platform(runtime, ground));
        runtime.RunFrame(Frame);

        r.color = Teal.WithAlpha(0.3f);
        runtime.RunFrame(Frame);
        Assert.Equal(0.3f, r.color.A);

        ground.color = Plum;
        runtime.RunFrame(Frame);
        Assert.Equal(Plum, r.color);
    }

    /// <summary>
    /// The binding lives on a different object from the background it feeds. The material's middle
    /// colour goes to the gradient's top, and a colour the material lacks leaves the background's
    /// own value standing.
    /// </summary>
    [Fact]
    public void Sky_binding_feeds_bottom_and_middle_colours_into_the_gradient_background()
    {
        using var runtime = TestEngine.Create();
        var skyMaterial = new Material("sky");
        skyMaterial.SetColor(SkyMaterialBinding.BottomProperty, Teal);
        GradientBackground sky = null!;
        runtime.Assemble(() =>
        {
            sky = runtime.CreateObject("sky").AddBehaviour<GradientBackground>();
            runtime.CreateObject("colours").AddBehaviour<SkyMaterialBinding>().material = skyMaterial;
        });
        // Kept to compare with after the frame, while the material still has no middle colour.
        // Copying the Clear that GetColor gives for a missing name would show up here.
        var untouchedTop = sky.top;
        runtime.RunFrame(Frame);

        Assert.Equal(Teal, sky.bottom);
        Assert.Equal(untouchedTop, sky.top);

        skyMaterial.SetColor("_ColorMid", Plum);
        runtime.RunFrame(Frame);
        Assert.Equal(Plum, sky.top);
    }

    /// <summary>
    /// Three writes make one step of the version: the first brings a new colour, the second repeats
    /// it, and the third sets the main colour to what it already was. A missing name reads as Clear
    /// without an exception, so HasProperty is the way to tell it from a colour that really is
    /// clear.
    /// </summary>
    [Fact]
    public void Named_colours_read_back_and_only_real_changes_move_the_version()
    {
        var m = new Material("sky", Teal);
        var start = m.Version;

        m.SetColor("_ColorBot", Plum);
        m.SetColor("_ColorBot", Plum);
        m.color = Teal;

        Assert.Equal(start + 1, m.Version);
        Assert.True(m.HasProperty("_ColorBot"));
        Assert.Equal(Plum, m.GetColor("_ColorBot"));
        Assert.False(m.HasProperty("_ColorTop"));
        Assert.Equal(Color.Clear, m.GetColor("_ColorTop"));
    }

    /// <summary>
    /// The main colour and "_Color" are one value under two names, not two copies to be kept in
    /// step.
    /// </summary>
    [Fact]
    public void The_main_colour_answers_to_its_property_name_too()
    {
        var m = new Material("ground");

        m.SetColor(Material.MainColorProperty, Teal);

        Assert.Equal(Teal, m.color);
        Assert.Equal(Teal, m.GetColor("_Color"));
        Assert.True(m.HasProperty("_Color"));
    }

    /// <summary>
    /// Both the main and the named colours are changed on the source after cloning, so a clone that
    /// shared its table of named colours would fail on "_Rim".
    /// </summary>
    [Fact]
    public void A_clone_no_longer_follows_the_original()
    {
        var m = new Material("ground", Teal);
        m.SetColor("_Rim", Plum);

        var copy = m.Clone("ground (copy)");
        m.color = Plum;
        m.SetColor("_Rim", Teal);

        Assert.Equal(Teal, copy.color);
        Assert.Equal(Plum, copy.GetColor("_Rim"));
    }

    /// <summary>
    /// The colour passed to GetOrCreate counts only when the material is made. The second call asks
    /// for Plum but gets the Teal one back unchanged.
    /// </summary>
    [Fact]
    public void The_library_hands_out_one_material_per_name()
    {
        var library = new MaterialLibrary();

        var a = library.GetOrCreate("ground", Teal);
        var b = library.GetOrCreate("ground", Plum);

        Assert.Same(a, b);
        Assert.Equal(Teal, b.color);
        Assert.True(library.TryGet("ground", out var c));
        Assert.Same(a, c);
        Assert.False(library.TryGet("sky", out _));
    }
}
