using SkiaSharp;

namespace Slingsong.Engine.Rendering;

/// <summary>
/// Draws a <see cref="DrawList"/> on the CPU, for level previews, pictures and
/// visual tests without a window. It follows the window's rules: every quad is
/// two triangles, texture times corner colour, all premultiplied, blended as
/// src + dst × (1 − src alpha).
/// </summary>
public static class SkiaRasterizer
{
    private static readonly ushort[] QuadIndices = [0, 1, 2, 0, 2, 3];

    // Skia takes vertex colours straight (unpremultiplied), which cannot say
    // "colour with zero alpha". Additive quads are exactly that, so they are
    // drawn with white-alpha corners through a blender that adds the colour and
    // keeps the destination's alpha, which is what the window's one blend does
    // with a zero-alpha source.
    private const string AddBlenderSource = "half4 main(half4 src, half4 dst) { return half4(min(src.rgb + dst.rgb, half3(1)), dst.a); }";

    private static readonly Lazy<SKBlender> AddBlender = new(() =>
        SKRuntimeEffect.CreateBlender(AddBlenderSource, out var errors)?.ToBlender()
        ?? throw new InvalidOperationException($"the additive blender did not compile: {errors}"));

    /// <summary>The picture as premultiplied RGBA8, top row first, <see cref="DrawList.Width"/> × <see cref="DrawList.Height"/>.</summary>
    public static byte[] Render(DrawList list, TextureStore textures)
    {
        using var bitmap = RenderBitmap(list, textures);
        return bitmap.GetPixelSpan().ToArray();
    }

    /// <summary>Renders and writes a PNG (the file holds straight alpha, as PNG requires).</summary>
    public static void SavePng(DrawList list, TextureStore textures, string path)
    {
        using var bitmap = RenderBitmap(list, textures);
        WritePng(bitmap, path);
    }

    /// <summary>Writes premultiplied RGBA8 pixels (top row first) as a PNG file.</summary>
    public static void WritePng(byte[] premultipliedRgba, int width, int height, string path)
    {
        if (width <= 0 || height <= 0 || premultipliedRgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{premultipliedRgba.Length} bytes do not make a {width}×{height} RGBA picture");
        }
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        premultipliedRgba.AsSpan().CopyTo(bitmap.GetPixelSpan());
        WritePng(bitmap, path);
    }

    /// <summary>Renders into a new bitmap that the caller disposes.</summary>
    public static SKBitmap RenderBitmap(DrawList list, TextureStore textures)
    {
        if (list.Width <= 0 || list.Height <= 0)
        {
            throw new ArgumentException($"the draw list has no surface ({list.Width}×{list.Height})");
        }
        var bitmap = new SKBitmap(new SKImageInfo(list.Width, list.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        try
        {
            // The clear colour is premultiplied already, so it goes into the bytes as it stands.
            Fill(bitmap.GetPixelSpan(), list.ClearColor);
            using var canvas = new SKCanvas(bitmap);
            using var pass = new Pass(textures);
            foreach (ref readonly var quad in list.Quads) pass.Draw(canvas, in quad);
            canvas.Flush();
            return bitmap;
        }
        catch
        {
            bitmap.Dispose();
            throw;
        }
    }

    private static void WritePng(SKBitmap bitmap, string path)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException($"could not encode '{path}' as PNG");
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null) Directory.CreateDirectory(folder);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    private static void Fill(Span<byte> pixels, uint rgba)
    {
        Span<byte> one = [(byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba];
        var asInts = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(pixels);
        asInts.Fill(System.Runtime.InteropServices.MemoryMarshal.Read<uint>(one));
    }

    /// <summary>One rendering: the texture shaders it made and the scratch arrays it reuses.</summary>
    private sealed class Pass(TextureStore textures) : IDisposable
    {
        private readonly Dictionary<int, (SKImage Image, SKShader Shader)?> _shaders = new();
        private readonly SKPoint[] _positions = new SKPoint[4];
        private readonly SKPoint[] _texCoords = new SKPoint[4];
        private readonly SKColor[] _colors = new SKColor[4];
        private readonly SKPaint _paint = new() { IsAntialias = false, IsDither = false };

        public void Draw(SKCanvas canvas, in Quad q)
        {
            if (ShaderFor(q.TextureId) is not { } entry) return;
            var additive = (q.C0 & 0xFF) == 0 && (q.C1 & 0xFF) == 0 && (q.C2 & 0xFF) == 0 && (q.C3 & 0xFF) == 0;
            if (additive && ((q.C0 | q.C1 | q.C2 | q.C3) & 0xFFFFFF00) == 0) return; // adds nothing

            float w = entry.Image.Width, h = entry.Image.Height;
            _positions[0] = new SKPoint(q.P0.X, q.P0.Y);
            _positions[1] = new SKPoint(q.P1.X, q.P1.Y);
            _positions[2] = new SKPoint(q.P2.X, q.P2.Y);
            _positions[3] = new SKPoint(q.P3.X, q.P3.Y);
            var (u0, u1) = Spread(q.Uv0.X * w, q.Uv1.X * w);
            var (v0, v1) = Spread(q.Uv0.Y * h, q.Uv1.Y * h);
            _texCoords[0] = new SKPoint(u0, v0);
            _texCoords[1] = new SKPoint(u1, v0);
            _texCoords[2] = new SKPoint(u1, v1);
            _texCoords[3] = new SKPoint(u0, v1);
            _colors[0] = Straight(q.C0, additive);
            _colors[1] = Straight(q.C1, additive);
            _colors[2] = Straight(q.C2, additive);
            _colors[3] = Straight(q.C3, additive);

            _paint.Shader = entry.Shader;
            if (additive)
            {
                _paint.Blender = AddBlender.Value;
            }
            else
            {
                _paint.Blender = null;
                _paint.BlendMode = SKBlendMode.SrcOver;
            }
            canvas.DrawVertices(SKVertexMode.Triangles, _positions, _texCoords, _colors, SKBlendMode.Modulate, QuadIndices, _paint);
        }

        /// <summary>
        /// A quad that stretches one column or row of its texture (the middle of a sliced sprite
        /// whose borders meet) maps to no area of it, which Skia cannot invert and so draws nothing;
        /// the GPU samples that one line. A hundredth of a texel around it draws the same line.
        /// </summary>
        private static (float From, float To) Spread(float from, float to)
        {
            const float Least = 0.01f;
            if (MathF.Abs(to - from) >= Least) return (from, to);
            var middle = (from + to) / 2f;
            var sign = to < from ? -1f : 1f;
            return (middle - sign * Least / 2f, middle + sign * Least / 2f);
        }

        /// <summary>A premultiplied corner colour as the straight colour Skia wants; additive
        /// corners keep their colour with full alpha (the blender ignores it).</summary>
        private static SKColor Straight(uint rgba, bool additive)
        {
            byte r = (byte)(rgba >> 24), g = (byte)(rgba >> 16), b = (byte)(rgba >> 8), a = (byte)rgba;
            if (additive) return new SKColor(r, g, b, 255);
            if (a == 255) return new SKColor(r, g, b, a);
            if (a == 0) return SKColors.Transparent;
            return new SKColor(Unpremultiply(r, a), Unpremultiply(g, a), Unpremultiply(b, a), a);
        }

        private static byte Unpremultiply(byte c, byte a) => (byte)Math.Min(255, (c * 255 + a / 2) / a);

        private (SKImage Image, SKShader Shader)? ShaderFor(int id)
        {
            if (_shaders.TryGetValue(id, out var cached)) return cached;
            (SKImage, SKShader)? made = null;
            var texture = textures.Get(id);
            if (texture is not null && texture.Width > 0 && texture.Height > 0)
            {
                var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
                var image = SKImage.FromPixelCopy(info, texture.Pixels)
                    ?? throw new InvalidOperationException($"texture '{texture.Name}' could not be read ({texture.Width}×{texture.Height})");
                // Linear filtering with clamped edges, as the window samples.
                var shader = image.ToShader(SKShaderTileMode.Clamp, SKShaderTileMode.Clamp, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
                made = (image, shader);
            }
            _shaders[id] = made;
            return made;
        }

        public void Dispose()
        {
            _paint.Dispose();
            foreach (var entry in _shaders.Values)
            {
                if (entry is not { } e) continue;
                e.Shader.Dispose();
                e.Image.Dispose();
            }
        }
    }
}
