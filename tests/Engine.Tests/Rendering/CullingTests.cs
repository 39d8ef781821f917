using System.Numerics;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Tests.Core;

namespace Slingsong.Engine.Tests.Rendering;

/// <summary>What is outside the camera's view is left out of the picture, and what moves into it, or is a copy
/// spawned elsewhere, is laid out again: a sprite's kept box must never outlive its transform.</summary>
public sealed class CullingTests
{
    private static int QuadsOf(DrawList list, int texture)
    {
        var n = 0;
        foreach (ref readonly var q in list.Quads)
            if (q.TextureId == texture) n++;
        return n;
    }

    [Fact]
    public void SpritesOutOfViewAreLeftOutAndComeBackWhenTheyOrTheCameraMove()
    {
        using var runtime = TestEngine.Create();
        var texture = runtime.Textures.Add("bar", 1, 1, [255, 255, 255, 255]);
        SceneObject camera = null!, inside = null!, above = null!, child = null!;
        runtime.Assemble(() =>
        {
            camera = runtime.CreateObject("Main Camera");
            camera.Tag = "MainCamera";
            camera.AddBehaviour<Camera>().orthographicSize = 10f;
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            SceneObject Bar(string name, float y, SceneObject? parent = null)
            {
                var o = runtime.CreateObject(name, parent);
                o.Transform.LocalPosition = new Vector3(0f, y, 0f);
                o.AddBehaviour<SpriteRenderer>().sprite = Sprite.Whole("bar", texture, new Vector2(2f, 0.5f));
                return o;
            }
            inside = Bar("inside", 3f);
            above = Bar("above", 40f);
            var holder = runtime.CreateObject("holder");
            holder.Transform.Position = new Vector3(0f, 80f, 0f);
            child = Bar("child", 0f, holder);
        });
        var list = new DrawList();

        runtime.RunFrame(1f / 60f, list);
        Assert.Equal(1, QuadsOf(list, texture));

        above.Transform.Position = new Vector3(0f, -5f, 0f);        // the sprite moves into view
        child.Parent!.Transform.Position = new Vector3(0f, 9.9f, 0f); // its parent does, half of it showing
        runtime.RunFrame(1f / 60f, list);
        Assert.Equal(3, QuadsOf(list, texture));

        camera.Transform.Position = new Vector3(0f, 100f, -10f);    // the camera goes where nothing is
        runtime.RunFrame(1f / 60f, list);
        Assert.Equal(0, QuadsOf(list, texture));

        SceneObject copy = null!;
        copy = runtime.Spawn(inside, new Vector3(0f, 101f, 0f), Quaternion.Identity); // copied where the camera is now
        runtime.RunFrame(1f / 60f, list);
        Assert.Equal(1, QuadsOf(list, texture));
        Assert.False(copy.IsDestroyed);
    }
}
