namespace Slingsong.Engine.Audio;

/// <summary>
/// A long 16-bit PCM WAV (the music) played from its file a piece at a time
/// instead of decoded whole: opening reads and checks only the header, and each
/// playing voice reads its own pieces as the device asks for them.
/// </summary>
public sealed class WavStream
{
    private WavStream(string path, string name, int sampleRate, int channels, long dataOffset, long dataBytes)
    {
        Path = path;
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        DataOffset = dataOffset;
        DataBytes = dataBytes;
    }

    public string Path { get; }
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Where the samples start in the file, in bytes.</summary>
    public long DataOffset { get; }

    /// <summary>How many bytes of samples the file holds: whole frames of 16-bit samples.</summary>
    public long DataBytes { get; }

    public double DurationSeconds => (double)DataBytes / (2 * Channels) / SampleRate;

    /// <summary>Checks the file's header. Only 16-bit integer PCM streams: the device takes it as it is stored.</summary>
    /// <exception cref="WavFormatException">The file is not a WAV this reader understands, or not 16-bit PCM.</exception>
    /// <exception cref="IOException">The file cannot be opened or read.</exception>
    public static WavStream Open(string path, string name)
    {
        using var file = File.OpenRead(path);
        var (format, offset, bytes) = WavFile.ReadLayout(file, name);
        if (format.IsFloat || format.BitsPerSample != 16)
            throw new WavFormatException(name, $"it holds {(format.IsFloat ? "float" : "integer")} samples of {format.BitsPerSample} bits; only 16-bit PCM is played from the file");
        return new WavStream(path, name, format.SampleRate, format.Channels, offset, bytes);
    }

    /// <summary>A reader of the samples from their start, for one voice; the caller disposes it.</summary>
    public Reader OpenReader() => new(this);

    /// <summary>Decodes the whole file, for tools that need every sample at once.</summary>
    public AudioClipData Decode() => WavFile.Read(Path);

    /// <summary>Reads one voice's samples in order, wrapping round to the start when it loops.</summary>
    public sealed class Reader : IDisposable
    {
        private readonly WavStream _source;
        private readonly FileStream _file;
        private long _position;

        internal Reader(WavStream source)
        {
            _source = source;
            _file = new FileStream(source.Path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1 << 16);
            _file.Position = source.DataOffset;
        }

        /// <summary>Bytes of samples read so far since the last wrap.</summary>
        public long Position => _position;

        /// <summary>
        /// Fills <paramref name="into"/> with the next samples, little-endian 16-bit as stored; with
        /// <paramref name="loop"/> it goes on from the start at the end, so the buffer is always filled.
        /// Returns the bytes written: fewer than asked only at the end of a clip that does not loop, and
        /// always whole frames. A file cut short since it was opened ends the clip there.
        /// </summary>
        public int Read(Span<byte> into, bool loop)
        {
            var frame = 2 * _source.Channels;
            var wanted = into.Length - into.Length % frame;
            var written = 0;
            while (written < wanted)
            {
                var left = _source.DataBytes - _position;
                if (left == 0)
                {
                    if (!loop) break;
                    _position = 0;
                    _file.Position = _source.DataOffset;
                    continue;
                }
                var count = (int)Math.Min(left, wanted - written);
                var got = _file.Read(into.Slice(written, count));
                if (got == 0) break;
                written += got;
                _position += got;
            }
            return written - written % frame;
        }

        public void Dispose() => _file.Dispose();
    }
}
