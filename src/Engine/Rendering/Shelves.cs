namespace Slingsong.Engine.Rendering;

/// <summary>
/// Rectangles packed in rows ("shelves") from the top of a band: each goes right of the last until the row is
/// full, then a new row starts under the tallest of the last. Used by the atlas pages and the label pages.
/// </summary>
internal struct Shelves(int top)
{
    private int _x;
    private int _y = top;
    private int _height;

    /// <summary>Takes room for a <paramref name="w"/> × <paramref name="h"/> rectangle; false when the band
    /// (<paramref name="width"/> wide, down to row <paramref name="bottom"/>) has no more.</summary>
    public bool TryReserve(int w, int h, int width, int bottom, out int x, out int y)
    {
        if (_x + w > width)
        {
            _y += _height;
            _x = 0;
            _height = 0;
        }
        x = _x;
        y = _y;
        if (_y + h > bottom || w > width) return false;
        _x += w;
        _height = Math.Max(_height, h);
        return true;
    }
}
