/*
 * Compares WavStream, which plays from disk, with WavFile, which decodes everything at once.
 * Stereo writes a sine clip into the test's own folder; the stream is then read in pieces of
 * awkward size, with and without looping, or decoded whole through AudioClip. The refusal test
 * writes its headers by hand, because WavFile.Write produces only files that can be streamed.
 */
using Slingsong.Engine.Audio;

namespace Slingsong.Engine.Tests.Audio;

/// <summary>A clip played from its file must give exactly the samples the full reader gives, in order, wrapping
/// cleanly when it loops, and must refuse at opening what it cannot stream.</summary>
public sealed class WavStreamTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test has a folder to
    /// itself and Dispose removes it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("slingsong-stream-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Stereo(int frames, out AudioClipData clip)
    {
        // The sine runs across the interleaved samples, so left and right differ and a swapped or
        // shifted channel shows up.
        var samples = new float[frames * 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = MathF.Sin(i * 0.37f) * 0.8f;
        clip = new AudioClipData("tune", 22050, 2, samples);
        var path = Path.Combine(_folder, "tune.wav");
        WavFile.Write(path, clip);
        return path;
    }

    private static short[] Pcm(ReadOnlySpan<byte> bytes)
    {
        var values = new short[bytes.Length / 2];
        for (var i = 0; i < values.Length; i++) values[i] = System.Buffers.Binary.BinaryPrimitives.ReadInt16LittleEndian(bytes[(2 * i)..]);
        return values;
    }

    [Fact]
    public void The_header_alone_gives_the_length_and_reading_in_odd_pieces_gives_the_stored_samples()
    {
        var path = Stereo(1000, out var clip);
        var stream = WavStream.Open(path, "tune");

        // 1000 frames of 2 channels at 2 bytes each are 4000 bytes.
        Assert.Equal((2, 22050, 4000L), (stream.Channels, stream.SampleRate, stream.DataBytes));
        Assert.Equal(clip.DurationSeconds, stream.DurationSeconds, 9);

        using var reader = stream.OpenReader();
        var read = new List<short>();
        // At 4 bytes a frame, 333 bytes have room for 83 frames, or 332 bytes. A read that filled
        // the last byte would split a sample between two pieces.
        var piece = new byte[333]; // not a whole frame: each read stops at a frame's end
        int got;
        while ((got = reader.Read(piece, loop: false)) > 0)
        {
            Assert.Equal(0, got % 4);
            read.AddRange(Pcm(piece.AsSpan(0, got)));
        }
        Assert.Equal(clip.Samples.ToArray().Select(WavFile.ToPcm16), read);
    }

    [Fact]
    public void A_looping_reader_fills_every_piece_going_on_from_the_start()
    {
        var path = Stereo(10, out var clip);
        using var reader = WavStream.Open(path, "tune").OpenReader();
        // 25 frames of 4 bytes from a clip of 10 frames, so one call has to wrap round twice.
        var piece = new byte[4 * 25]; // two and a half clips

        Assert.Equal(piece.Length, reader.Read(piece, loop: true));

        var stored = clip.Samples.ToArray().Select(WavFile.ToPcm16).ToArray();
        // Two full passes of 20 values and then the first 10, which are 5 stereo frames.
        var expected = stored.Concat(stored).Concat(stored.Take(10)).ToArray();
        Assert.Equal(expected, Pcm(piece));
        // The position counts bytes within the clip, not bytes read in total: 100 bytes in, it
        // stands at 20.
        Assert.Equal(5 * 4, reader.Position);
    }

    [Fact]
    public void A_clip_streamed_decodes_whole_only_when_asked_and_then_as_the_full_reader_does()
    {
        var path = Stereo(50, out _);
        var clip = new AudioClip(WavStream.Open(path, "tune"));

        Assert.Equal("tune", clip.Name);
        Assert.Equal(WavFile.Read(path).Samples.ToArray(), clip.Data.Samples.ToArray());
    }

    [Theory]
    [InlineData("float", "only 16-bit PCM is played from the file")]
    [InlineData("no-data", "it has no 'data' chunk")]
    [InlineData("long-chunk", "claims")]
    [InlineData("fmt-huge", "its 'fmt ' chunk claims")]
    public void What_cannot_be_streamed_is_refused_when_opened(string kind, string problem)
    {
        var path = Path.Combine(_folder, kind + ".wav");
        // The writer has its own block so that the file is closed before Open reads it.
        using (var w = new BinaryWriter(File.Create(path)))
        {
            w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
            // For "fmt-huge" the chunk really is 1 MiB long, as the zeros written below fill it
            // up. The refusal is therefore about its size and not about a file cut short.
            w.Write("fmt "u8); w.Write(kind == "fmt-huge" ? 1 << 20 : 16);
            // The casts decide how many bytes BinaryWriter puts out: 2 for a ushort, 4 for a plain
            // int.
            w.Write((ushort)(kind == "float" ? 3 : 1)); w.Write((ushort)1); w.Write(8000);
            var bits = kind == "float" ? 32 : 16;
            w.Write(8000 * bits / 8); w.Write((ushort)(bits / 8)); w.Write((ushort)bits);
            if (kind == "fmt-huge") w.Write(new byte[(1 << 20) - 16]);
            if (kind != "no-data")
            {
                // The "long-chunk" file claims 1000 bytes of data and holds 8.
                w.Write("data"u8); w.Write(kind == "long-chunk" ? 1000 : 8); w.Write(new byte[8]);
            }
        }

        var e = Assert.Throws<WavFormatException>(() => WavStream.Open(path, kind));
        Assert.Contains(problem, e.Message);
    }
}
