/*
 * Tests reading and writing whole WAV files, and the limits of the clip data they carry. Good
 * files come either from WavFile.Write, by way of RoundTrip, or from WavBytes where the writer's
 * own 16-bit format is not enough, such as float, 24-bit or extensible headers. Broken files are
 * listed in MalformedFiles, with the part of the message that each must produce. Samples are
 * compared exactly, which works because the chosen values are whole steps of the stored format.
 */
using Slingsong.Engine.Audio;

namespace Slingsong.Engine.Tests.Audio;

public sealed class WavFileTests
{
    /// <summary>
    /// Format tags as they stand in the 'fmt ' chunk: 1 for integer PCM, 3 for IEEE float.
    /// </summary>
    private const ushort Pcm = 1;
    private const ushort Float = 3;

    [Fact]
    public void Write_then_read_gives_back_the_16_bit_values_exactly()
    {
        // Values already on the 16-bit grid must survive a round trip unchanged.
        float[] samples = [0f, 0.5f, -0.5f, 1f / 32768, -1f, 32767f / 32768, -12345f / 32768];
        var clip = new AudioClipData("grid", 22050, 1, samples);

        var read = RoundTrip(clip);

        Assert.Equal(22050, read.SampleRate);
        Assert.Equal(1, read.Channels);
        Assert.Equal(samples, read.Samples.ToArray());
    }

    [Fact]
    public void Stereo_round_trip_keeps_the_channels_interleaved()
    {
        float[] samples = [0.25f, -0.25f, 0.5f, -0.5f, 0.75f, -0.75f];
        var read = RoundTrip(new AudioClipData("stereo", 44100, 2, samples));

        Assert.Equal(2, read.Channels);
        // Six samples over two channels make three frames; a frame is one sample for each channel.
        Assert.Equal(3, read.FrameCount);
        Assert.Equal(samples, read.Samples.ToArray());
    }

    [Theory]
    [InlineData(0.1f, 3277)] // 3276.8 rounds up
    [InlineData(-0.1f, -3277)]
    [InlineData(0.5f / 32768, 1)] // exactly half a step rounds away from zero, no dither
    [InlineData(-0.5f / 32768, -1)]
    [InlineData(1f, 32767)] // full scale clips to the largest value
    [InlineData(1.7f, 32767)]
    [InlineData(-1f, -32768)]
    [InlineData(-3f, -32768)]
    public void Samples_are_rounded_and_clipped_to_16_bits(float sample, short expected)
    {
        // The conversion is checked alone and then through a file, so a writer that rounds in some
        // other way would be caught. Reading divides by 32768, so full scale 1.0 comes back as
        // 32767 / 32768, slightly below 1.
        Assert.Equal(expected, WavFile.ToPcm16(sample));
        var read = RoundTrip(new AudioClipData("one", 8000, 1, [sample]));
        Assert.Equal(expected / 32768f, read.Samples[0]);
    }

    [Fact]
    public void Writing_the_same_clip_twice_gives_the_same_bytes()
    {
        var clip = new AudioClipData("same", 44100, 1, [0.1f, -0.2f, 0.3f, 0.123456f]);
        using var first = new MemoryStream();
        using var second = new MemoryStream();
        WavFile.Write(first, clip);
        WavFile.Write(second, clip);
        Assert.Equal(first.ToArray(), second.ToArray());
        // The header takes 44 bytes: 12 for RIFF, 24 for the 'fmt ' chunk and 8 for the head of
        // 'data'. Four mono samples of 2 bytes follow, 52 in all. Asking for Length also needs the
        // stream still open, so Write must not close it.
        Assert.Equal(44 + 4 * 2, first.Length);
    }

    [Fact]
    public void Reads_32_bit_float_stereo()
    {
        // The -1.5 lies outside the usual range and must come back as it is: clipping belongs to
        // writing 16-bit files, not to reading floats.
        var bytes = WavBytes.Riff().Fmt(Float, 2, 48000, 32).FloatData(0.25f, -1.5f, 0.125f, 0.75f);

        var clip = WavFile.Read(bytes.ToStream(), "float");

        Assert.Equal(48000, clip.SampleRate);
        Assert.Equal(2, clip.Channels);
        Assert.Equal([0.25f, -1.5f, 0.125f, 0.75f], clip.Samples.ToArray());
    }

    [Theory]
    [InlineData(Pcm, 16)]
    [InlineData(Float, 32)]
    public void Reads_the_extensible_header(ushort subFormat, ushort bits)
    {
        var bytes = WavBytes.Riff().FmtExtensible(subFormat, 1, 44100, bits);
        // Both forms hold the same sound, since 16384 / 32768 is 0.5 and -8192 / 32768 is -0.25,
        // so one expected result serves both rows.
        bytes = subFormat == Float ? bytes.FloatData(0.5f, -0.25f) : bytes.Data(16384, -8192);

        var clip = WavFile.Read(bytes.ToStream(), "extensible");

        Assert.Equal([0.5f, -0.25f], clip.Samples.ToArray());
    }

    [Fact]
    public void Reads_24_bit_pcm()
    {
        // 0x400000 is half scale, 0xC00000 minus half scale.
        var bytes = WavBytes.Riff().Fmt(Pcm, 1, 44100, 24).Chunk("data", [0x00, 0x00, 0x40, 0x00, 0x00, 0xC0]);

        var clip = WavFile.Read(bytes.ToStream(), "deep");

        Assert.Equal([0.5f, -0.5f], clip.Samples.ToArray());
    }

    /// <summary>
    /// The odd chunks of 3 and 1 bytes are each followed by a padding byte. A reader that forgets
    /// it looks for the next chunk id one byte early. With 'data' ahead of 'fmt ', the samples
    /// cannot be decoded until the later chunk has been found.
    /// </summary>
    [Fact]
    public void Skips_unknown_chunks_with_odd_lengths_and_takes_data_before_fmt()
    {
        var bytes = WavBytes.Riff()
            .Chunk("LIST", [1, 2, 3])
            .Data(16384)
            .Chunk("junk", [9])
            .Fmt(Pcm, 1, 11025, 16);

        var clip = WavFile.Read(bytes.ToStream(), "chunky");

        Assert.Equal(11025, clip.SampleRate);
        Assert.Equal([0.5f], clip.Samples.ToArray());
    }

    [Fact]
    public void Reading_a_path_names_the_clip_after_the_file()
    {
        // The folder with the random name does not exist yet, so writing to a path has to create
        // it.
        var path = Path.Combine(Path.GetTempPath(), $"slingsong-wav-{Guid.NewGuid():N}", "07.wav");
        try
        {
            WavFile.Write(path, new AudioClipData("ignored", 44100, 1, [0.5f, -0.5f]));
            var clip = WavFile.Read(path);
            // The name comes from the file name without its extension. The clip's own name,
            // "ignored", is not stored in the file.
            Assert.Equal("07", clip.Name);
            Assert.Equal(2, clip.FrameCount);
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }
    }

    /// <summary>
    /// Each row gives a label, the file and a part of the expected message. Apart from the fault a
    /// file is kept as valid as it can be, so that no other check answers first. For "no channels"
    /// the block align and byte rate are 0 too, which agrees with 0 channels. In "torn frame" three
    /// 16-bit samples make 6 bytes, one and a half stereo frames.
    /// </summary>
    public static TheoryData<string, byte[], string> MalformedFiles => new()
    {
        { "empty file", [], "0 bytes long, too short for a RIFF header" },
        { "not RIFF", WavBytes.Riff(riff: "RIFX").Fmt(Pcm, 1, 44100, 16).Data(1).ToArray(), "does not start with 'RIFF'" },
        { "not WAVE", WavBytes.Riff(form: "AVI ").Fmt(Pcm, 1, 44100, 16).Data(1).ToArray(), "RIFF form is not 'WAVE'" },
        { "no fmt", WavBytes.Riff().Data(1, 2).ToArray(), "no 'fmt ' chunk" },
        { "no data", WavBytes.Riff().Fmt(Pcm, 1, 44100, 16).ToArray(), "no 'data' chunk" },
        { "empty data", WavBytes.Riff().Fmt(Pcm, 1, 44100, 16).Data().ToArray(), "'data' chunk holds no samples" },
        { "short fmt", WavBytes.Riff().Chunk("fmt ", new byte[14]).Data(1).ToArray(), "'fmt ' chunk is 14 bytes, at least 16 expected" },
        { "compressed", WavBytes.Riff().Fmt(2, 1, 44100, 16).Data(1).ToArray(), "format tag 2 is neither integer PCM (1) nor float (3)" },
        { "no channels", WavBytes.Riff().Fmt(Pcm, 0, 44100, 16, byteRate: 0, blockAlign: 0).Data(1).ToArray(), "0 channels" },
        { "surround", WavBytes.Riff().Fmt(Pcm, 6, 44100, 16).Data(1, 2, 3, 4, 5, 6).ToArray(), "6 channels; only mono and stereo" },
        { "zero rate", WavBytes.Riff().Fmt(Pcm, 1, 0, 16).Data(1).ToArray(), "sample rate 0 Hz is not positive" },
        { "8-bit", WavBytes.Riff().Fmt(Pcm, 1, 44100, 8).Chunk("data", [1, 2]).ToArray(), "integer samples of 8 bits are not supported" },
        { "64-bit float", WavBytes.Riff().Fmt(Float, 1, 44100, 64).Chunk("data", new byte[8]).ToArray(), "float samples of 64 bits are not supported" },
        { "bad block align", WavBytes.Riff().Fmt(Pcm, 2, 44100, 16, blockAlign: 2).Data(1, 2).ToArray(), "block align is 2 bytes, but 2 channels of 16 bits make 4" },
        { "bad byte rate", WavBytes.Riff().Fmt(Pcm, 1, 44100, 16, byteRate: 44100).Data(1).ToArray(), "byte rate is 44100, but 44100 Hz of 2-byte frames make 88200" },
        { "torn frame", WavBytes.Riff().Fmt(Pcm, 2, 44100, 16).Data(1, 2, 3).ToArray(), "'data' chunk of 6 bytes is not a whole number of 4-byte frames" },
        { "truncated data", WavBytes.Riff().Fmt(Pcm, 1, 44100, 16).Chunk("data", [1, 0, 2, 0], claimedSize: 100).ToArray(), "chunk 'data' claims 100 bytes but only 4 remain" },
        { "NaN sample", WavBytes.Riff().Fmt(Float, 1, 44100, 32).FloatData(0f, float.NaN).ToArray(), "float sample 1 is not a finite number" },
        { "extensible too short", WavBytes.Riff().Chunk("fmt ", ExtensibleWithoutGuid()).Data(1).ToArray(), "extensible 'fmt ' chunk is 16 bytes" },
    };

    [Theory]
    [MemberData(nameof(MalformedFiles))]
    public void Malformed_files_are_rejected_with_a_message_that_names_the_clip_and_the_fault(
        string why, byte[] file, string expectedProblem)
    {
        // The label also serves as the clip's name, which shows that the name given to Read
        // reaches both the message and ClipName.
        var error = Assert.Throws<WavFormatException>(() => WavFile.Read(new MemoryStream(file), "bad-" + why));

        Assert.Contains(expectedProblem, error.Message);
        Assert.StartsWith($"WAV file 'bad-{why}' cannot be read: ", error.Message);
        Assert.Equal("bad-" + why, error.ClipName);
    }

    [Fact]
    public void A_format_error_is_an_io_error_so_one_catch_covers_a_missing_file_too()
    {
        // Assert.Throws wants exactly WavFormatException, and the outer assertion then checks that
        // it derives from IOException.
        Assert.IsAssignableFrom<IOException>(Assert.Throws<WavFormatException>(() => WavFile.Read(new MemoryStream([1, 2, 3]), "x")));
        // ThrowsAny accepts derived types, as a missing file may raise a more specific
        // IOException.
        Assert.ThrowsAny<IOException>(() => WavFile.Read(Path.Combine(Path.GetTempPath(), $"missing-{Guid.NewGuid():N}.wav")));
    }

    /// <summary>
    /// The rows are a sample rate of 0, three channels, and three samples that cannot be split
    /// evenly between two channels.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(44100, 3, 3)]
    [InlineData(44100, 2, 3)]
    public void Clip_data_rejects_shapes_it_cannot_hold(int sampleRate, int channels, int sampleCount)
    {
        Assert.ThrowsAny<ArgumentException>(() => new AudioClipData("x", sampleRate, channels, new float[sampleCount]));
    }

    [Fact]
    public void Clip_data_rejects_non_finite_samples_and_reports_its_length()
    {
        Assert.Throws<ArgumentException>(() => new AudioClipData("x", 100, 1, [0f, float.PositiveInfinity]));
        // 300 samples in 2 channels are 150 frames, which at 100 frames a second last 1.5 seconds.
        var clip = new AudioClipData("x", 100, 2, new float[300]);
        Assert.Equal(150, clip.FrameCount);
        Assert.Equal(1.5, clip.DurationSeconds);
    }

    /// <summary>
    /// A plain-sized 'fmt ' chunk that claims to be extensible: 0xFFFE is stored low byte first.
    /// Channels and rate stay 0, so the test also requires the length to be checked before those
    /// fields.
    /// </summary>
    private static byte[] ExtensibleWithoutGuid()
    {
        var fmt = new byte[16];
        fmt[0] = 0xFE;
        fmt[1] = 0xFF;
        return fmt;
    }

    private static AudioClipData RoundTrip(AudioClipData clip)
    {
        using var stream = new MemoryStream();
        WavFile.Write(stream, clip);
        // Writing leaves the position at the end of the stream; without going back, Read would
        // find nothing.
        stream.Position = 0;
        return WavFile.Read(stream, clip.Name);
    }
}
