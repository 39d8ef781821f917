using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaGameTime = Microsoft.Xna.Framework.GameTime;

namespace Slingsong.Desktop;

/// <summary>A window of the game's size that only clears and presents: the floor a game frame is measured against.</summary>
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
}
