using System.Buffers.Binary;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Slingsong.Engine.Rendering;

/// <summary>
/// The art painted from code, kept on disk between runs, so that a start finds its pictures ready instead of
/// painting them again. One file in the user's cache folder holds every picture under its key and size; the file
/// is stamped with the build of the code that painted it (<see cref="StampOf"/>), and another build's file is
/// painted over, not read. Losing the file costs one start its head start and nothing else, so it is written
/// without waiting for the disk, and a file that does not add up (cut short, changed, too large) is said once and
/// painted over.
/// </summary>
/// <remarks>
/// The file: "SLSART" and the format's number, the stamp, the count of pictures, then for each its key, width,
/// height and premultiplied RGBA pixels, and a checksum of everything before it. Numbers are little-endian.
/// </remarks>
public sealed class PaintedArtCache
{
    public const string FileName = "painted-art.bin";

    private const int FormatVersion = 1;
    private static readonly byte[] Magic = "SLSART"u8.ToArray();

    /// <summary>Far more than the game's art (about 5 MB): a larger file is not ours, and is not read into memory.</summary>
    internal const long MaxFileBytes = 256L << 20;

    private const int MaxSide = 8192;
    private const int MaxKeyBytes = 1024;

    private readonly string _folder;
    private readonly string _stamp;
    private readonly object _saving = new();

    public PaintedArtCache(string folder, string stamp)
    {
        _folder = folder;
        _stamp = stamp;
    }

    public string FilePath => Path.Combine(_folder, FileName);

    /// <summary>
    /// Names the build of the painting code: the module version of each assembly, which a deterministic build
    /// changes with every change to its code. SkiaSharp's managed assembly stands for its native library, which
    /// ships with it; nothing here loads the native library.
    /// </summary>
    public static string StampOf(params Assembly[] painters) =>
        string.Join(";", painters.Select(a => $"{a.GetName().Name}:{a.ManifestModule.ModuleVersionId:N}")
            .Append($"SkiaSharp:{typeof(SkiaSharp.SKCanvas).Assembly.ManifestModule.ModuleVersionId:N}"));

    /// <summary>
    /// Offers every picture in the file to <paramref name="into"/>. No file, or another build's file, is not a
    /// problem: nothing is read. Returns what is wrong with the file, or null.
    /// </summary>
    public string? Load(PaintedArt into, out int loaded)
    {
        loaded = 0;
        byte[] bytes;
        try
        {
            var file = new FileInfo(FilePath);
            if (!file.Exists) return null;
            if (file.Length > MaxFileBytes) return $"painted art cache {FilePath} is {file.Length} bytes, more than any art; painting the art afresh";
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"painted art cache {FilePath} cannot be read ({e.Message}); painting the art afresh";
        }

        var pictures = new List<(string Key, int Width, int Height, byte[] Pixels)>();
        var problem = Parse(bytes, pictures);
        if (problem is not null) return $"painted art cache {FilePath} {problem}; painting the art afresh";
        foreach (var (key, width, height, pixels) in pictures)
        {
            if (into.Offer(key, width, height, pixels)) loaded++;
        }
        return null;
    }

    /// <summary>
    /// Writes everything <paramref name="from"/> has made, when this process painted something the file lacks.
    /// A file another run is writing at the same time is replaced whole by one or the other. Returns what went wrong, or null.
    /// </summary>
    public string? Save(PaintedArt from)
    {
        // One save at a time in a process, so that its temporary file's name is its own; the same name each
        // time, so that a disk that refuses every save is said in the same words.
        lock (_saving)
        {
            var unsaved = from.TakeUnsaved();
            if (unsaved == 0) return null;
            var temp = $"{FilePath}.{Environment.ProcessId}.tmp";
            try
            {
                Directory.CreateDirectory(_folder);
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                    stream.Write(Contents(from.Made()));
                File.Move(temp, FilePath, overwrite: true);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                from.GiveBackUnsaved(unsaved);
                TryDelete(temp);
                return $"painted art cache {FilePath} cannot be written ({e.Message}); the next start paints the art again";
            }
        }
    }

    private ArraySegment<byte> Contents(List<(string Key, int Width, int Height, byte[] Pixels)> pictures)
    {
        var size = 64 + Encoding.UTF8.GetByteCount(_stamp);
        foreach (var p in pictures) size += 32 + Encoding.UTF8.GetByteCount(p.Key) + p.Pixels.Length;
        var file = new MemoryStream(size);
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(_stamp);
            w.Write(pictures.Count);
            foreach (var (key, width, height, pixels) in pictures)
            {
                w.Write(key);
                w.Write(width);
                w.Write(height);
                w.Write(pixels);
            }
            w.Write(Checksum(file.GetBuffer().AsSpan(0, (int)file.Length)));
        }
        return new ArraySegment<byte>(file.GetBuffer(), 0, (int)file.Length);
    }

    /// <summary>Reads the file's pictures into <paramref name="pictures"/>, or says what does not add up (nothing is read then).</summary>
    private string? Parse(byte[] bytes, List<(string, int, int, byte[])> pictures)
    {
        if (bytes.Length < Magic.Length + 8 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)) return "is not a painted art file";
        var body = bytes.AsSpan(0, bytes.Length - 8);
        if (Checksum(body) != BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(bytes.Length - 8))) return "does not match its checksum (cut short or changed)";

        var at = Magic.Length;
        try
        {
            if (Int(body, ref at) != FormatVersion) return null;
            if (String(body, ref at) != _stamp) return null;
            var count = Int(body, ref at);
            if (count < 0) return $"claims {count} pictures";
            for (var i = 0; i < count; i++)
            {
                var key = String(body, ref at);
                var width = Int(body, ref at);
                var height = Int(body, ref at);
                if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide) return $"has a picture '{key}' of {width}×{height} pixels";
                var length = width * height * 4;
                if (length > body.Length - at) return $"ends inside picture '{key}'";
                pictures.Add((key, width, height, body.Slice(at, length).ToArray()));
                at += length;
            }
            return at == body.Length ? null : $"has {body.Length - at} bytes after its {count} pictures";
        }
        catch (FormatException e)
        {
            return e.Message;
        }
        finally
        {
            // A file that does not add up offers nothing, not the pictures before the fault.
            if (at != body.Length) pictures.Clear();
        }
    }

    private static int Int(ReadOnlySpan<byte> body, ref int at)
    {
        if (body.Length - at < 4) throw new FormatException("ends inside a number");
        var value = BinaryPrimitives.ReadInt32LittleEndian(body[at..]);
        at += 4;
        return value;
    }

    /// <summary>A string as <see cref="BinaryWriter"/> writes it: its UTF-8 length in 7-bit groups, then the bytes.</summary>
    private static string String(ReadOnlySpan<byte> body, ref int at)
    {
        int length = 0, shift = 0;
        while (true)
        {
            if (at >= body.Length || shift > 28) throw new FormatException("ends inside a name");
            var b = body[at++];
            length |= (b & 0x7F) << shift;
            if (b < 0x80) break;
            shift += 7;
        }
        if (length is < 0 or > MaxKeyBytes || length > body.Length - at) throw new FormatException($"has a name of {length} bytes");
        var text = Encoding.UTF8.GetString(body.Slice(at, length));
        at += length;
        return text;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file in a cache folder harms nothing.
        }
    }

    /// <summary>FNV-1a over 64-bit words (the bytes that do not fill a word one by one), of the whole file at once:
    /// a few milliseconds for the game's art. It finds a file cut short or damaged, not one made to pass.</summary>
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        const ulong prime = 0x100000001B3;
        var h = 0xCBF29CE484222325;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (var word in words) h = (h ^ (BitConverter.IsLittleEndian ? word : BinaryPrimitives.ReverseEndianness(word))) * prime;
        foreach (var b in bytes[(words.Length * 8)..]) h = (h ^ b) * prime;
        return h;
    }
}
