/*
 * Checks the painted ball model in two ways: how its parts behave when the ball turns, and how its
 * shading is painted. The first test parses a one-skin catalogue, spawns the model under a ball
 * and runs a frame; the second calls SkinArt directly and reads a single pixel.
 */
using System.Numerics;
using Slingsong.Engine;
using Slingsong.Game.Art;
using Slingsong.Game.Shop;

namespace Slingsong.Game.Tests.Shop;

public sealed class SkinModelTests
{
    [Fact]
    public void On_a_spinning_ball_the_pattern_turns_and_the_light_stays_level()
    {
        using var f = new GameFixture();
        var skin = SkinList.Parse(f.Runtime, SkinList.DataFileName,
            "{ \"skins\": [ { \"key\": \"Defualt_Ball_Skin\", \"look\": \"Planet\" } ] }").skins[0];
        SceneObject ball = null!, model = null!;
        f.Runtime.Assemble(() =>
        {
            ball = f.Runtime.CreateObject("ball");
            ball.Transform.Position = new Vector3(1f, 2f, 0f);
            model = f.Runtime.Spawn(skin.model!, ball.Transform.Position, Quaternion.Identity, ball);
        });
        // The ball is turned after the model is spawned, and a frame is run before anything is
        // read, so that the model has a chance to level its "upright" child again.
        ball.Transform.Rotation = Rotations.AboutZ(70f);
        f.Host.Frame();

        var upright = model.Find("upright")!;
        Assert.Equal(Rotations.AboutZ(70f), model.Transform.Rotation);
        // The dot product of two unit quaternions is the cosine of half the angle between them, so
        // 0.99999 allows about half a degree of tilt.
        Assert.True(Quaternion.Dot(Quaternion.Identity, upright.Transform.Rotation) > 0.99999f);
        Assert.Equal(new Vector3(1f, 2f, 0f), upright.Transform.Position);

        var orders = upright.Children.Select(c => c.GetBehaviour<SpriteRenderer>()!.sortingOrder).ToList();
        var body = model.GetBehaviour<SpriteRenderer>()!.sortingOrder;
        Assert.Equal(SkinArt.BodyOrder, body);
        Assert.Contains(body - 1, orders);
        Assert.Contains(body + 1, orders);
        Assert.Contains(body + 2, orders);
    }

    [Theory]
    [InlineData(SkinLook.Ember)]
    [InlineData(SkinLook.Neon)]
    [InlineData(SkinLook.Galaxy)]
    [InlineData(SkinLook.Glossy)]
    public void Self_lit_looks_get_a_highlight_without_a_shadow_side(SkinLook look)
    {
        using var f = new GameFixture();
        var sprites = SkinArt.Paint(f.Runtime.Textures, "t", look, SkinPalette.For(look));
        var shade = f.Runtime.Textures.Get(sprites.Shade.TextureId)!;
        // A pixel on the lower right, well inside the disc: the shadow side of a lit ball.
        var x = (int)(shade.Width * 0.78f);
        // Uses x as the row too, which relies on a square texture. At a width of 100, x is 78 and
        // the alpha is byte (78 * 100 + 78) * 4 + 3 = 31515.
        var alpha = shade.Pixels[(x * shade.Width + x) * 4 + 3];
        if (SkinArt.IsSelfLit(look)) Assert.True(alpha < 40, $"alpha {alpha}");
        else Assert.True(alpha > 60, $"alpha {alpha}");
    }
}
