using System.Numerics;

namespace Slingsong.Desktop;

/// <summary>
/// Where the game's logical surface sits inside the window: as large as fits,
/// centred, with black bars on the two other sides. All values are in the
/// window's pixels.
/// </summary>
internal readonly record struct Letterbox(int X, int Y, int Width, int Height, int LogicalWidth, int LogicalHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int logicalWidth, int logicalHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var scale = Math.Min((double)windowWidth / logicalWidth, (double)windowHeight / logicalHeight);
        var w = Math.Clamp((int)Math.Round(logicalWidth * scale), 1, windowWidth);
        var h = Math.Clamp((int)Math.Round(logicalHeight * scale), 1, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h, logicalWidth, logicalHeight);
    }

    /// <summary>A window pixel to the engine's screen pixels: from the bottom-left, y up.
    /// Points in the bars map outside 0..size, which a drag that leaves the surface needs.</summary>
    public Vector2 ToScreen(float windowX, float windowY)
    {
        var x = (windowX - X) * LogicalWidth / Width;
        var yDown = (windowY - Y) * LogicalHeight / Height;
        return new Vector2(x, LogicalHeight - yDown);
    }
}
