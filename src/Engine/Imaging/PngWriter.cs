using SkiaSharp;

namespace Slingsong.Engine.Imaging;

/// <summary>Saves RGBA8 pixel buffers (screenshots, label previews) as PNG files.</summary>
public static class PngWriter
{
    /// <summary>
    /// Writes <paramref name="rgbaPremultiplied"/> (row-major, top row first, no row padding, colour
    /// multiplied by alpha as the engine's bitmaps keep it) to <paramref name="path"/> as a PNG,
    /// creating the folder if needed. PNG stores straight alpha; Skia converts on the way.
    /// </summary>
    public static unsafe void Save(string path, int width, int height, ReadOnlySpan<byte> rgbaPremultiplied)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgbaPremultiplied.Length != (long)width * height * 4)
        {
            throw new ArgumentException(
                $"a {width}x{height} RGBA image needs {(long)width * height * 4} bytes, got {rgbaPremultiplied.Length}",
                nameof(rgbaPremultiplied));
        }

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        fixed (byte* pixels = rgbaPremultiplied)
        {
            using var pixmap = new SKPixmap(info, (IntPtr)pixels, width * 4);
            using var png = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new IOException($"Skia could not encode a {width}x{height} PNG for '{path}'");
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using var file = File.Create(path);
            png.SaveTo(file);
        }
    }
}
