/*
 * Collects the bytes of a WAV file in one growing list through chained calls. Riff starts the
 * file, Fmt or FmtExtensible, Chunk and the data methods append to it in the order they are
 * called, and ToArray or ToStream ends the chain. Nothing checks that the chunks fit together, so
 * a test can leave one out, swap them or give false sizes. Numbers are written little-endian, as
 * RIFF requires.
 */
using System.Buffers.Binary;
using System.Text;

namespace Slingsong.Engine.Tests.Audio;

/// <summary>Builds WAV files byte by byte, so a test can make exactly the header it needs, broken or not.</summary>
internal sealed class WavBytes
{
    private readonly List<byte> _bytes = [];

    /// <summary>
    /// The size is written as 0 to hold its place, because the length is known only when ToArray
    /// runs.
    /// </summary>
    public static WavBytes Riff(string riff = "RIFF", string form = "WAVE") =>
        new WavBytes().Tag(riff).Int32(0).Tag(form);

    /// <summary>A plain 'fmt ' chunk; the derived fields are right unless overridden.</summary>
    public WavBytes Fmt(
        ushort formatTag, ushort channels, int sampleRate, ushort bits, int? byteRate = null, ushort? blockAlign = null)
    {
        // For 2 channels of 16 bits this is 4 bytes a frame. An overridden block align does not
        // reach the byte rate, which is worked out afresh, so a test can spoil one field and keep
        // the other right.
        var align = blockAlign ?? (ushort)(channels * bits / 8);
        return Tag("fmt ").Int32(16)
            .UInt16(formatTag).UInt16(channels).Int32(sampleRate)
            .Int32(byteRate ?? sampleRate * (channels * bits / 8)).UInt16(align).UInt16(bits);
    }

    /// <summary>A 40-byte extensible 'fmt ' chunk whose sub-format GUID begins with <paramref name="subFormat"/>.</summary>
    public WavBytes FmtExtensible(ushort subFormat, ushort channels, int sampleRate, ushort bits)
    {
        var align = (ushort)(channels * bits / 8);
        // The 40 bytes are the 16 of a plain chunk, a 2-byte extension size, and the 22 bytes it
        // announces: 2 + 4 + 2, then the 14 of the GUID's tail.
        Tag("fmt ").Int32(40)
            .UInt16(0xFFFE).UInt16(channels).Int32(sampleRate).Int32(sampleRate * align).UInt16(align).UInt16(bits)
            .UInt16(22).UInt16(bits).Int32(channels == 1 ? 4 : 3).UInt16(subFormat);
        // The rest of the standard audio sub-format GUID.
        byte[] guidTail = [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];
        _bytes.AddRange(guidTail);
        return this;
    }

    public WavBytes Chunk(string id, byte[] body, int? claimedSize = null)
    {
        Tag(id).Int32(claimedSize ?? body.Length);
        _bytes.AddRange(body);
        // RIFF chunks start at even offsets, so an odd body gets a padding byte that its size does
        // not count. With a claimed size the body is left exactly as given.
        if (body.Length % 2 == 1 && claimedSize is null)
            _bytes.Add(0);
        return this;
    }

    public WavBytes Data(params short[] samples)
    {
        var body = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(body.AsSpan(i * 2), samples[i]);
        return Chunk("data", body);
    }

    public WavBytes FloatData(params float[] samples)
    {
        var body = new byte[samples.Length * 4];
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteSingleLittleEndian(body.AsSpan(i * 4), samples[i]);
        return Chunk("data", body);
    }

    /// <summary>
    /// Appends bytes with no chunk header, size or padding.
    /// </summary>
    public WavBytes Raw(params byte[] bytes)
    {
        _bytes.AddRange(bytes);
        return this;
    }

    /// <summary>The file, with the RIFF size filled in.</summary>
    public byte[] ToArray()
    {
        // The size is patched into the returned array, not the list, so the builder can go on
        // growing afterwards. It leaves out the first 8 bytes: a 46-byte file stores 38. Anything
        // shorter than 8 bytes has no size field to fill.
        var bytes = _bytes.ToArray();
        if (bytes.Length >= 8)
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    public MemoryStream ToStream() => new(ToArray());

    /// <summary>
    /// Writes one byte per character and does not check the length, so callers must pass four
    /// characters, as in "fmt " with its space.
    /// </summary>
    private WavBytes Tag(string tag)
    {
        _bytes.AddRange(Encoding.ASCII.GetBytes(tag));
        return this;
    }

    private WavBytes Int32(int value)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        _bytes.AddRange(b);
        return this;
    }

    private WavBytes UInt16(ushort value)
    {
        var b = new byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, value);
        _bytes.AddRange(b);
        return this;
    }
}
