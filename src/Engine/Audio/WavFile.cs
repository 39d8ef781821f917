using System.Buffers.Binary;

namespace Slingsong.Engine.Audio;

/// <summary>
/// Reads and writes RIFF/WAVE files: 16-bit and 24-bit integer PCM and 32-bit float, mono or stereo.
/// Clips are small, so a file is read whole; its chunks may come in any order.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;
    private const int RiffHeaderBytes = 12;
    private const int ChunkHeaderBytes = 8;
    private const int MinimumFmtBytes = 16;

    /// <summary>Sample rates a clip may have, in Hz; a header outside these is damaged, not a recording.</summary>
    public const int MinSampleRate = 1000, MaxSampleRate = 384_000;

    /// <summary>Reads a clip named after the file, without its extension.</summary>
    /// <exception cref="WavFormatException">The file is not a WAV this reader understands.</exception>
    /// <exception cref="IOException">The file cannot be opened or read.</exception>
    public static AudioClipData Read(string path)
    {
        using var stream = File.OpenRead(path);
        return Read(stream, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads a whole WAV from the stream's current position to its end.</summary>
    /// <exception cref="WavFormatException">The bytes are not a WAV this reader understands.</exception>
    public static AudioClipData Read(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(name);
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        var (format, offset, bytes) = ReadLayout(buffer, name, maxFormatBytes: int.MaxValue);
        return new AudioClipData(name, format.SampleRate, format.Channels, format.Decode(buffer.GetBuffer().AsSpan((int)offset, (int)bytes), name));
    }

    /// <summary>Writes the clip as 16-bit PCM, creating the folder if needed.</summary>
    public static void Write(string path, AudioClipData clip)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        using var stream = File.Create(path);
        Write(stream, clip);
    }

    /// <summary>
    /// Writes the clip as 16-bit PCM. Samples are scaled by 32768, rounded half away from zero
    /// and clipped to the 16-bit range, with no dither, so the same clip always gives the same bytes.
    /// </summary>
    public static void Write(Stream stream, AudioClipData clip)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(clip);
        const int bytesPerSample = 2;
        var samples = clip.Samples;
        var dataBytes = checked(samples.Length * bytesPerSample);
        var blockAlign = clip.Channels * bytesPerSample;
        var bytes = new byte[RiffHeaderBytes + ChunkHeaderBytes + MinimumFmtBytes + ChunkHeaderBytes + dataBytes];
        var span = bytes.AsSpan();

        WriteTag(span, 0, "RIFF");
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        WriteTag(span, 8, "WAVE");

        var fmt = span[RiffHeaderBytes..];
        WriteTag(fmt, 0, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(fmt[4..], MinimumFmtBytes);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt[8..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt[10..], (ushort)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt[12..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(fmt[16..], clip.SampleRate * blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt[20..], (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt[22..], 8 * bytesPerSample);

        var data = span[(RiffHeaderBytes + ChunkHeaderBytes + MinimumFmtBytes)..];
        WriteTag(data, 0, "data");
        BinaryPrimitives.WriteInt32LittleEndian(data[4..], dataBytes);
        var pcm = data[ChunkHeaderBytes..];
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(pcm[(i * bytesPerSample)..], ToPcm16(samples[i]));

        stream.Write(bytes);
    }

    /// <summary>The 16-bit value a sample is stored as: rounded, not dithered, clipped to the range.</summary>
    public static short ToPcm16(float sample)
    {
        var scaled = Math.Round(sample * 32768.0, MidpointRounding.AwayFromZero);
        return (short)Math.Clamp(scaled, short.MinValue, short.MaxValue);
    }

    /// <summary>
    /// Where a file's samples are, found by walking its chunk headers without reading the samples:
    /// the format, and the offset and length of the 'data' chunk. The checks are the full reader's.
    /// </summary>
    /// <exception cref="WavFormatException">The file is not a WAV this reader understands.</exception>
    /// <param name="maxFormatBytes">The largest 'fmt ' chunk taken: a file read whole takes any, a stream opened
    /// for playing refuses one of more than a few kilobytes as damage rather than reading it.</param>
    internal static (WavFormat Format, long DataOffset, long DataBytes) ReadLayout(Stream stream, string name, int maxFormatBytes = 4096)
    {
        var length = stream.Length;
        Span<byte> header = stackalloc byte[RiffHeaderBytes];
        if (length < RiffHeaderBytes)
            throw new WavFormatException(name, $"file is {length} bytes long, too short for a RIFF header");
        stream.Position = 0;
        stream.ReadExactly(header);
        if (!HasTag(header, 0, "RIFF"))
            throw new WavFormatException(name, "it does not start with 'RIFF'");
        if (!HasTag(header, 8, "WAVE"))
            throw new WavFormatException(name, "the RIFF form is not 'WAVE'");

        WavFormat? format = null;
        long dataOffset = -1, dataBytes = 0;
        Span<byte> chunkHeader = stackalloc byte[ChunkHeaderBytes];
        long offset = RiffHeaderBytes;
        while (offset + ChunkHeaderBytes <= length)
        {
            stream.Position = offset;
            stream.ReadExactly(chunkHeader);
            var id = System.Text.Encoding.ASCII.GetString(chunkHeader[..4]);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunkHeader[4..]);
            var body = offset + ChunkHeaderBytes;
            if (size > length - body)
                throw new WavFormatException(name, $"chunk '{id}' claims {size} bytes but only {length - body} remain");
            if (id == "fmt ")
            {
                // A format chunk is a few dozen bytes; anything much larger is damage, not a header.
                if (size > maxFormatBytes)
                    throw new WavFormatException(name, $"its 'fmt ' chunk claims {size} bytes");
                var fmt = new byte[size];
                stream.ReadExactly(fmt);
                format = WavFormat.Parse(fmt, name);
            }
            else if (id == "data")
            {
                dataOffset = body;
                dataBytes = size;
            }
            offset = body + size + (size & 1);
        }

        if (format is null)
            throw new WavFormatException(name, "it has no 'fmt ' chunk");
        if (dataOffset < 0)
            throw new WavFormatException(name, "it has no 'data' chunk");
        if (dataBytes == 0)
            throw new WavFormatException(name, "its 'data' chunk holds no samples");
        if (dataBytes % format.BlockAlign != 0)
            throw new WavFormatException(name, $"its 'data' chunk of {dataBytes} bytes is not a whole number of {format.BlockAlign}-byte frames");
        return (format, dataOffset, dataBytes);
    }

    private static bool HasTag(ReadOnlySpan<byte> bytes, int offset, string tag)
    {
        for (var i = 0; i < 4; i++)
        {
            if (bytes[offset + i] != tag[i])
                return false;
        }

        return true;
    }

    private static void WriteTag(Span<byte> bytes, int offset, string tag)
    {
        for (var i = 0; i < 4; i++)
            bytes[offset + i] = (byte)tag[i];
    }

    internal sealed record WavFormat(bool IsFloat, int Channels, int SampleRate, int BitsPerSample)
    {
        public int BlockAlign => Channels * BitsPerSample / 8;

        public static WavFormat Parse(ReadOnlySpan<byte> fmt, string name)
        {
            if (fmt.Length < MinimumFmtBytes)
                throw new WavFormatException(name, $"its 'fmt ' chunk is {fmt.Length} bytes, at least {MinimumFmtBytes} expected");
            var tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
            var channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
            var sampleRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
            var byteRate = BinaryPrimitives.ReadInt32LittleEndian(fmt[8..]);
            var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
            var bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);

            if (tag == FormatExtensible)
                tag = ExtensibleSubFormat(fmt, name);
            var isFloat = tag switch
            {
                FormatPcm => false,
                FormatFloat => true,
                _ => throw new WavFormatException(name, $"format tag {tag} is neither integer PCM (1) nor float (3)"),
            };
            if (channels is < 1 or > 2)
                throw new WavFormatException(name, $"it has {channels} channels; only mono and stereo are supported");
            if (sampleRate <= 0)
                throw new WavFormatException(name, $"its sample rate {sampleRate} Hz is not positive");
            if (sampleRate is < MinSampleRate or > MaxSampleRate)
                throw new WavFormatException(name, $"its sample rate {sampleRate} Hz is outside {MinSampleRate} to {MaxSampleRate} Hz");
            if (isFloat && bits != 32)
                throw new WavFormatException(name, $"float samples of {bits} bits are not supported; 32 expected");
            if (!isFloat && bits is not (16 or 24))
                throw new WavFormatException(name, $"integer samples of {bits} bits are not supported; 16 or 24 expected");

            var format = new WavFormat(isFloat, channels, sampleRate, bits);
            if (blockAlign != format.BlockAlign)
                throw new WavFormatException(name, $"its block align is {blockAlign} bytes, but {channels} channels of {bits} bits make {format.BlockAlign}");
            if (byteRate != (long)sampleRate * format.BlockAlign)
                throw new WavFormatException(name, $"its byte rate is {byteRate}, but {sampleRate} Hz of {format.BlockAlign}-byte frames make {(long)sampleRate * format.BlockAlign}");
            return format;
        }

        // The extensible header keeps the real format tag in the first two bytes of its sub-format GUID.
        private static ushort ExtensibleSubFormat(ReadOnlySpan<byte> fmt, string name)
        {
            const int subFormatOffset = 24;
            if (fmt.Length < subFormatOffset + 16)
                throw new WavFormatException(name, $"its extensible 'fmt ' chunk is {fmt.Length} bytes, at least {subFormatOffset + 16} expected");
            return BinaryPrimitives.ReadUInt16LittleEndian(fmt[subFormatOffset..]);
        }

        public float[] Decode(ReadOnlySpan<byte> data, string name)
        {
            var bytesPerSample = BitsPerSample / 8;
            var samples = new float[data.Length / bytesPerSample];
            for (var i = 0; i < samples.Length; i++)
            {
                var bytes = data.Slice(i * bytesPerSample, bytesPerSample);
                samples[i] = BitsPerSample switch
                {
                    32 => BinaryPrimitives.ReadSingleLittleEndian(bytes),
                    24 => ((bytes[2] << 24) | (bytes[1] << 16) | (bytes[0] << 8)) / 2147483648f,
                    _ => BinaryPrimitives.ReadInt16LittleEndian(bytes) / 32768f,
                };
                if (!float.IsFinite(samples[i]))
                    throw new WavFormatException(name, $"float sample {i} is not a finite number");
            }

            return samples;
        }
    }
}
