/*
 * Writes tiny pictures to the temporary folder and decodes them with SkiaSharp, so the writer is
 * judged by an independent reader.
 */
using SkiaSharp;
using Slingsong.Engine.Imaging;

namespace Slingsong.Engine.Tests.Imaging;

public sealed class PngWriterTests
{
    [Fact]
    public void Saved_png_decodes_to_the_same_size_and_straight_colours()
    {
        // 2 x 1: opaque red, then half-transparent green stored premultiplied (0x80 green at alpha 0x80).
        byte[] pixels = [255, 0, 0, 255, 0, 0x80, 0, 0x80];
        // The folder does not exist yet, so Save has to create it.
        var path = Path.Combine(Path.GetTempPath(), "slingsong-png-" + Guid.NewGuid().ToString("N"), "shot.png");
        try
        {
            PngWriter.Save(path, 2, 1, pixels);

            using var decoded = SKBitmap.Decode(path);
            Assert.Equal(2, decoded.Width);
            Assert.Equal(1, decoded.Height);
            Assert.Equal(new SKColor(255, 0, 0, 255), decoded.GetPixel(0, 0));
            var green = decoded.GetPixel(1, 0);
            Assert.Equal(0x80, green.Alpha);
            // Undoing the premultiplication gives 0x80 * 255 / 0x80 = 255, and the range leaves
            // room for rounding.
            Assert.InRange(green.Green, 250, 255);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    /// <summary>
    /// 2 x 2 needs 16 bytes, so 15 is one short. In the zero-width row the byte count does match,
    /// so the size itself must be refused, and no file may be left behind.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 15)]
    [InlineData(0, 1, 0)]
    [InlineData(1, -1, 4)]
    public void Wrong_sizes_are_refused(int width, int height, int bytes)
    {
        var path = Path.Combine(Path.GetTempPath(), "slingsong-never-" + Guid.NewGuid().ToString("N") + ".png");
        Assert.ThrowsAny<ArgumentException>(() => PngWriter.Save(path, width, height, new byte[bytes]));
        Assert.False(File.Exists(path));
    }
}
