namespace Slingsong.Engine.Text;

/// <summary>
/// One rasterised label: premultiplied RGBA8 pixels, row-major, top row first, no row padding.
/// The layout box (where the lines sit, before outline, shadow and glyph overhang) is placed
/// inside the bitmap at (<see cref="OriginX"/>, <see cref="OriginY"/>); anchor labels by that box
/// so an outline or a tall accent does not shift the text.
/// Treat <see cref="Pixels"/> as read-only: a cached bitmap is handed to every caller.
/// </summary>
public sealed class TextBitmap
{
    internal TextBitmap(int width, int height, byte[] pixels, float originX, float originY, float baseline,
        float layoutWidth, float layoutHeight, int lineCount, long version, bool wordCut = false)
    {
        WordCut = wordCut;
        Width = width;
        Height = height;
        Pixels = pixels;
        OriginX = originX;
        OriginY = originY;
        Baseline = baseline;
        LayoutWidth = layoutWidth;
        LayoutHeight = layoutHeight;
        LineCount = lineCount;
        Version = version;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width * Height * 4 bytes, R G B A, colour already multiplied by alpha.</summary>
    public byte[] Pixels { get; }

    /// <summary>Pixels from the bitmap's left edge to the layout box's left edge.</summary>
    public float OriginX { get; }

    /// <summary>Pixels from the bitmap's top edge to the layout box's top edge.</summary>
    public float OriginY { get; }

    /// <summary>Pixels from the bitmap's top edge down to the first line's baseline.</summary>
    public float Baseline { get; }

    public float LayoutWidth { get; }

    public float LayoutHeight { get; }

    public int LineCount { get; }

    /// <summary>A word wider than the whole line was cut across two lines.</summary>
    public bool WordCut { get; }

    /// <summary>
    /// Unique per rasterisation within one <see cref="TextRenderer"/>, increasing. A window keeps the
    /// version it uploaded and uploads again when the label hands it a bitmap with another version.
    /// </summary>
    public long Version { get; }

    /// <summary>True for the empty string: 0 x 0, nothing to upload.</summary>
    public bool IsEmpty => Width == 0 || Height == 0;
}
