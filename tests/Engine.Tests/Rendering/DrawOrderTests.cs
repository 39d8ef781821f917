/*
 * Checks the draw order of a frame that mixes world sprites with UI images. One scene is assembled
 * and drawn into a DrawList, whose quads are then turned back into names through their texture
 * ids.
 */
using System.Numerics;
using Slingsong.Engine.Rendering;
using Slingsong.Engine.Tests.Core;
using Slingsong.Engine.Ui;

namespace Slingsong.Engine.Tests.Rendering;

public sealed class DrawOrderTests
{
    [Fact]
    public void A_world_drawing_marked_over_the_ui_takes_its_place_among_the_screens_by_order()
    {
        using var runtime = TestEngine.Create();
        var textures = new Dictionary<string, int>();
        // Each name gets its own texture, so an id in the draw list points to exactly one object.
        int Texture(string name) => textures[name] = runtime.Textures.Add(name, 1, 1, [255, 255, 255, 255]);
        runtime.Assemble(() =>
        {
            var camera = runtime.CreateObject("Main Camera");
            camera.Tag = "MainCamera";
            camera.AddBehaviour<Camera>();

            SpriteRenderer World(string name, int order, bool overUi)
            {
                var r = runtime.CreateObject(name).AddBehaviour<SpriteRenderer>();
                r.sprite = Engine.Sprite.Whole(name, Texture(name), Vector2.One);
                r.sortingOrder = order;
                r.drawOverUi = overUi;
                return r;
            }
            void Panel(string name, int order)
            {
                var image = runtime.CreateObject(name).AddBehaviour<UiImage>();
                image.sprite = Engine.Sprite.Whole(name, Texture(name), Vector2.One);
                image.sortingOrder = order;
            }

            Panel("back panel", 0);
            World("model", 5, overUi: true);
            Panel("popup", 10);
            // This has the highest order, 50, yet is drawn first: unmarked, it stays beneath the
            // UI. The marked model is placed by its 5, between the panels at 0 and 10.
            World("ground", 50, overUi: false);
        });
        var list = new DrawList();
        runtime.Draw(list);
        // First throws on a texture id not made here, so a stray quad fails the test.
        var order = list.Quads.ToArray().Select(q => textures.First(t => t.Value == q.TextureId).Key);
        Assert.Equal(["ground", "back panel", "model", "popup"], order);
    }
}
