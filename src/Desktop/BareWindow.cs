using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaGameTime = Microsoft.Xna.Framework.GameTime;

namespace Slingsong.Desktop;

/// <summary>A window of the game's size that only clears and presents: the floor a game frame is measured against.
/// It is made as the game's window is (no depth buffer, no multisampling), so the two differ only in what they draw:
/// a depth buffer costs a software renderer a clear of its own every frame.</summary>
internal sealed class BareWindow : Microsoft.Xna.Framework.Game
{
    private readonly WindowBench? _bench;

    public BareWindow(int width, int height, WindowBench? bench)
    {
        _bench = bench;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
            PreferMultiSampling = false,
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        IsFixedTimeStep = false;
        Window.Title = "Slingsong";
    }

    protected override void Update(XnaGameTime gameTime)
    {
        if (_bench is not null && _bench.FrameStarted())
        {
            _bench.Report();
            Exit();
        }
        base.Update(gameTime);
    }

    protected override void Draw(XnaGameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _bench?.Presented();
    }
}
