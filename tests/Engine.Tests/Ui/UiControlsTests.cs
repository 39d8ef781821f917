/*
 * Exercises the UI controls in small scenes built in code: buttons bound to methods by name,
 * switches, layers, and images that are sliced or faded. The click tests go through BoundButton,
 * which wires a UiCall to a button, and then read what Target recorded or what the runtime logged.
 * The image tests draw one frame into a DrawList and check the corners, texture coordinates and
 * colours of its quads, so no pixels are rasterized. Each test has a runtime of its own and
 * disposes it.
 */
using System.Numerics;
using Slingsong.Engine.Hosting;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Tests.Core;
using Slingsong.Engine.Ui;

namespace Slingsong.Engine.Tests.Ui;

public sealed class UiControlsTests
{
    /// <summary>A behaviour a button can call, recording what reached it.</summary>
    public sealed class Target : Behaviour
    {
        public List<string> Calls { get; } = new();

        public void Plain() => Calls.Add("plain");

        public void Number(int n) => Calls.Add($"number {n}");

        /// <summary>
        /// Formatted with the invariant culture, so 0.5 is recorded as "0.5" on a machine whose
        /// decimal sign is a comma too.
        /// </summary>
        public void Scale(float f) => Calls.Add($"scale {f.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

        public void Word(string s) => Calls.Add($"word {s}");
    }

    /// <summary>
    /// Puts the button and its UiCall on one object but creates no Target, so each test decides
    /// whether one exists before it clicks. The caller owns the returned runtime and must dispose
    /// it.
    /// </summary>
    private static (Runtime Runtime, UiButton Button, UiCall Call) BoundButton(string method, string argument = "", SceneObject? target = null)
    {
        var runtime = TestEngine.Create();
        UiButton button = null!;
        UiCall call = null!;
        runtime.Assemble(() =>
        {
            var o = runtime.CreateObject("Play");
            button = o.AddBehaviour<UiButton>();
            call = o.AddBehaviour<UiCall>();
            call.component = nameof(Target);
            call.method = method;
            call.argument = argument;
            call.target = target;
        });
        return (runtime, button, call);
    }

    [Theory]
    [InlineData("Plain", "", "plain")]
    [InlineData("Number", "3", "number 3")]
    [InlineData("Number", "-2", "number -2")]
    [InlineData("Scale", "0.5", "scale 0.5")]
    [InlineData("Word", "hello", "word hello")]
    public void A_bound_click_calls_the_named_method_with_its_argument(string method, string argument, string expected)
    {
        var (runtime, button, _) = BoundButton(method, argument);
        using var _ = runtime;
        // Created after the binding was set up: the call holds only the type's name, so the Target
        // need not exist until the click.
        var target = runtime.CreateObject("Controller").AddBehaviour<Target>();
        button.Click();
        Assert.Equal([expected], target.Calls);
    }

    /// <summary>
    /// The cases are a name that matches no method, an argument missing where one is needed, one
    /// that does not parse as the parameter's type, and one given to a method that takes none. An
    /// empty string counts as no argument.
    /// </summary>
    [Theory]
    [InlineData("Missing", "", "has no public method Missing")]
    [InlineData("Number", "", "does not take no argument")]
    [InlineData("Number", "three", "takes a Int32, and \"three\" is not one")]
    [InlineData("Plain", "4", "does not take the argument \"4\"")]
    public void A_binding_that_cannot_be_made_is_one_log_line_and_calls_nothing(string method, string argument, string problem)
    {
        var (runtime, button, _) = BoundButton(method, argument);
        using var _ = runtime;
        var target = runtime.CreateObject("Controller").AddBehaviour<Target>();
        // The click itself must not throw; the problem shows up only in the log.
        button.Click();
        Assert.Empty(target.Calls);
        Assert.Contains(runtime.Log.Recent, l => l.Message.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void The_behaviour_is_found_at_click_time_and_on_the_target_when_one_is_named()
    {
        var (runtime, button, call) = BoundButton("Plain");
        using var _ = runtime;
        // No Target exists yet, so this click can only log. The same button works further down
        // without being bound again.
        button.Click();
        Assert.Contains(runtime.Log.Recent, l => l.Message.Contains("no Target in the scene", StringComparison.Ordinal));

        var elsewhere = runtime.CreateObject("Elsewhere").AddBehaviour<Target>();
        var named = runtime.CreateObject("Named").AddBehaviour<Target>();
        // Two Targets are now in the scene, and the one not named was created first. A search by
        // type alone could reach it, so its empty list shows that the named object decides.
        call.target = named.SceneObject;
        button.Click();
        Assert.Empty(elsewhere.Calls);
        Assert.Equal(["plain"], named.Calls);
    }

    [Fact]
    public void A_copied_switch_flips_itself_and_its_listeners_see_the_new_state()
    {
        using var runtime = TestEngine.Create();
        var template = runtime.CreateTemplate("Switch");
        // The template starts on, so one click must turn the copy off while the template stays on.
        // If the two shared state, or the copy's click reached the template, the check on the
        // template would fail.
        template.AddBehaviour<UiToggle>().isOn = true;
        var copy = runtime.Spawn(template);
        var toggle = copy.GetBehaviour<UiToggle>()!;
        var seen = new List<bool>();
        // The listener reads isOn when it is called, so the single false in the list shows that
        // the state changes before the listeners run, and that they run once.
        toggle.AddListener(() => seen.Add(toggle.isOn));

        toggle.Click();
        Assert.False(toggle.isOn);
        Assert.True(template.GetBehaviour<UiToggle>()!.isOn);
        Assert.Equal([false], seen);
    }

    [Fact]
    public void Setting_a_switch_without_notice_tells_no_one()
    {
        using var runtime = TestEngine.Create();
        var toggle = runtime.CreateObject("Switch").AddBehaviour<UiToggle>();
        var changes = 0;
        toggle.onValueChanged.Add(_ => changes++);
        // Only notify keeps the count at zero here. The later call leaves notify at its default
        // and changes the state from off to on, which is counted once.
        toggle.SetIsOn(false, notify: false, animate: false);
        Assert.False(toggle.isOn);
        Assert.Equal(0, changes);
        toggle.SetIsOn(true);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_layer_puts_its_whole_screen_on_one_order_and_leaves_a_nested_layer_alone()
    {
        using var runtime = TestEngine.Create();
        UiImage panel = null!, label = null!, nested = null!;
        runtime.Assemble(() =>
        {
            var screen = runtime.CreateObject("Screen");
            screen.AddBehaviour<UiLayer>().order = 200;
            panel = runtime.CreateObject("Panel", screen).AddBehaviour<UiImage>();
            // Sits two levels below the layer, to show that the order reaches deeper than direct
            // children.
            label = runtime.CreateObject("Label", panel.SceneObject).AddBehaviour<UiImage>();
            var inner = runtime.CreateObject("Inner", screen);
            // The inner layer is itself a child of the screen, so its image has two layers above
            // it; the nearest one wins, giving 300 and not 200.
            inner.AddBehaviour<UiLayer>().order = 300;
            nested = runtime.CreateObject("Nested", inner).AddBehaviour<UiImage>();
        });
        Assert.Equal(200, panel.sortingOrder);
        Assert.Equal(200, label.sortingOrder);
        Assert.Equal(300, nested.sortingOrder);
    }

    [Theory]
    [InlineData(300f, 80f, 20f)]   // corners keep their 20 px, edges and middle stretch
    [InlineData(30f, 24f, 12f)]    // too small for two borders: corners shrink to half the short side
    public void A_sliced_image_keeps_its_corners_and_stretches_the_rest(float width, float height, float corner)
    {
        using var runtime = TestEngine.Create();
        // A 64 by 64 sprite whose texture coordinates run from 0 to 1, so a border of 20 pixels
        // ends at 20 / 64 = 0.3125 of the texture.
        var sprite = new Sprite("round", TextureStore.White, new Vector2(64f, 64f), new Vector2(0.5f), Vector2.Zero, Vector2.One);
        var image = runtime.CreateObject("Panel").AddBehaviour<UiImage>();
        image.sprite = sprite;
        image.sliceBorder = 20f;
        image.size = new Vector2(width, height);
        var list = new DrawList();
        runtime.Draw(list);

        var quads = list.Quads.ToArray();
        // Rows or columns the corners leave no room for are not drawn at all.
        Assert.Equal(width > 2 * corner && height > 2 * corner ? 9 : 6, quads.Length);
        var topLeft = quads[0];
        Assert.Equal(corner, topLeft.P1.X - topLeft.P0.X, 3);
        Assert.Equal(corner, topLeft.P3.Y - topLeft.P0.Y, 3);
        // The same in both cases: a shrunken corner still shows the sprite's whole 20-pixel
        // corner, squeezed, and not a smaller part of it.
        Assert.Equal(new Vector2(20f / 64f, 20f / 64f), topLeft.Uv1);
        // Quads come row by row from the top left, so the second is the top edge's middle piece
        // and the last is the bottom right corner.
        var middle = quads[1];
        Assert.Equal(width - 2 * corner, middle.P1.X - middle.P0.X, 3);
        Assert.Equal(Vector2.One, quads[^1].Uv1);
        // The outer edges of all the quads together must span the image's full size, so shrinking
        // the corners may not shrink the image.
        var minX = quads.Min(q => q.P0.X);
        var maxX = quads.Max(q => q.P1.X);
        Assert.Equal(width, maxX - minX, 3);
        Assert.Equal(height, quads.Max(q => q.P3.Y) - quads.Min(q => q.P0.Y), 3);
    }

    [Theory]
    [InlineData(false, 1f, 0f)]     // whole: the colour at the top, nothing at the bottom
    [InlineData(true, 1f, 0.5f)]    // its lower half cut off: the bottom edge keeps the shade it had there
    public void A_fading_image_is_shaded_from_its_colour_at_the_top_to_clear_at_the_bottom(bool clipped, float topAlpha, float bottomAlpha)
    {
        using var runtime = TestEngine.Create();
        var colour = new Color(0.2f, 0.4f, 0.8f, 1f);
        UiImage fade = null!;
        runtime.Assemble(() =>
        {
            var window = runtime.CreateObject("Window");
            var frame = window.AddBehaviour<UiElement>();
            // The fade is 200 tall and hangs from the frame's top. A frame of 400 holds it whole;
            // one of 100 cuts off its lower 100, and the cut falls halfway down the fade, where
            // the alpha is (1 + 0) / 2 = 0.5.
            frame.size = new Vector2(100f, clipped ? 100f : 400f);
            frame.pivot = new Vector2(0.5f, 0f);   // both grow up from the same foot...
            frame.clipChildren = true;
            fade = runtime.CreateObject("Fade", window).AddBehaviour<UiImage>();
            fade.size = new Vector2(100f, 200f);
            fade.pivot = new Vector2(0.5f, 1f);    // ...and the fade hangs down from the frame's top
            fade.anchor = new Vector2(0.5f, 1f);
            fade.color = colour;
            fade.bottomAlpha = 0f;
        });
        var list = new DrawList();
        runtime.Draw(list);

        // Cutting trims the one quad and adds none.
        var q = Assert.Single(list.Quads.ToArray());
        Assert.Equal(TextureStore.White, q.TextureId);
        Assert.Equal(clipped ? 100f : 200f, q.P3.Y - q.P0.Y, 3);
        // C0 and C1 are the top corners, C2 and C3 the bottom ones. Quads carry premultiplied
        // colours, so the expected ones go through the same conversion before they are compared.
        Assert.Equal(RenderContext.Premultiply(colour.WithAlpha(topAlpha), BlendMode.Alpha), q.C0);
        Assert.Equal(q.C0, q.C1);
        Assert.Equal(RenderContext.Premultiply(colour.WithAlpha(bottomAlpha), BlendMode.Alpha), q.C2);
        Assert.Equal(q.C2, q.C3);
    }
}
