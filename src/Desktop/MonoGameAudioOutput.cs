using Microsoft.Xna.Framework.Audio;
using Slingsong.Engine.Audio;
using Slingsong.Engine.Diagnostics;

namespace Slingsong.Desktop;

/// <summary>
/// Sound through MonoGame (OpenAL). Each clip becomes one SoundEffect the first
/// time it plays; each play is its own instance, so one-shots overlap. A clip
/// that plays from its file (the music) goes out a quarter second at a time.
/// With no audio device the game goes on silently after one warning.
/// </summary>
internal sealed class MonoGameAudioOutput : IAudioOutput
{
    private readonly Log _log;
    private readonly List<IPlayingVoice> _voices = new();
    private readonly Func<double> _clock;
    private SilentAudioOutput? _silent;
    private bool _warnedLimit;

    // Opening the device can take a few hundred milliseconds (longest when there is none and every driver is
    // tried), so the start-up begins it on a worker thread while the window opens; the output waits for it.
    private static readonly Lazy<Task<Exception?>> Device = new(() => Task.Run(OpenDevice));

    public MonoGameAudioOutput(Log log, Func<double> realClock)
    {
        _log = log;
        _clock = realClock;
        if (Device.Value.GetAwaiter().GetResult() is { } e)
        {
            _log.Warning($"no audio device ({e.GetType().Name}: {e.Message}){LibraryLogNote()}; the game runs silently");
            _silent = new SilentAudioOutput(realClock);
        }
    }

    /// <summary>Starts opening the audio device, if nothing has yet, with the sound library's own lines
    /// kept off the console (in <paramref name="dataFolder"/> when it exists).</summary>
    public static void Prepare(string? dataFolder)
    {
        SoundLibraryLog.KeepOffConsole(dataFolder);
        _ = Device.Value;
    }

    /// <summary>Where to look for the details MonoGame's message points to, once they are off the console.</summary>
    private static string LibraryLogNote() => SoundLibraryLog.LogFile is { } file ? $"; OpenAL's own lines are in {file}" : "";

    private static Exception? OpenDevice()
    {
        try
        {
            // Touching the master volume starts the audio device, or fails without one.
            SoundEffect.MasterVolume = 1f;
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    public bool IsSilent => _silent is not null;

    public IAudioVoice Play(AudioClip clip, float volume, bool loop)
    {
        if (_silent is not null) return _silent.Play(clip, volume, loop);
        Reap();
        try
        {
            if (clip.Stream is { } stream)
            {
                var streamed = new StreamVoice(stream, volume, loop);
                _voices.Add(streamed);
                return streamed;
            }
            var effect = clip.DeviceData as SoundEffect ?? Upload(clip);
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            var voice = new Voice(instance);
            _voices.Add(voice);
            return voice;
        }
        catch (InstancePlayLimitException)
        {
            if (!_warnedLimit) _log.Warning("too many sounds at once; some are skipped");
            _warnedLimit = true;
            return Voice.Silent;
        }
        catch (Exception e) when (e is NoAudioHardwareException || e.Message.Contains("device", StringComparison.OrdinalIgnoreCase))
        {
            // OpenAL opens the device lazily; without one, say so once and stay silent.
            _log.Warning($"no audio device ({e.Message}); the game runs silently");
            _silent = new SilentAudioOutput(_clock);
            return _silent.Play(clip, volume, loop);
        }
        catch (Exception e)
        {
            _log.Warning($"sound '{clip.Name}' could not play: {e.Message}");
            return Voice.Silent;
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices) v.Dispose();
        _voices.Clear();
    }

    private static SoundEffect Upload(AudioClip clip)
    {
        var samples = clip.Data.Samples;
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = WavFile.ToPcm16(samples[i]);
            bytes[2 * i] = (byte)s;
            bytes[2 * i + 1] = (byte)(s >> 8);
        }
        var effect = new SoundEffect(bytes, clip.Data.SampleRate, clip.Data.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        clip.DeviceData = effect;
        return effect;
    }

    private void Reap()
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].IsPlaying) continue;
            _voices[i].Dispose();
            _voices.RemoveAt(i);
        }
    }

    private interface IPlayingVoice : IAudioVoice, IDisposable;

    private sealed class Voice : IPlayingVoice
    {
        public static readonly Voice Silent = new(null);

        private readonly SoundEffectInstance? _instance;
        private float _volume;

        public Voice(SoundEffectInstance? instance)
        {
            _instance = instance;
            _volume = instance?.Volume ?? 0f;
        }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                if (_instance is { IsDisposed: false }) _instance.Volume = _volume;
            }
        }

        public bool IsPlaying => _instance is { IsDisposed: false, State: SoundState.Playing };

        public void Stop()
        {
            if (_instance is { IsDisposed: false }) _instance.Stop();
        }

        public void Dispose() => _instance?.Dispose();
    }

    /// <summary>
    /// A clip played from its file: the device keeps a few quarter-second pieces queued and asks for the next
    /// one as each ends (on the game's thread, from MonoGame's update). A looping clip never runs dry; one
    /// that does not loop ends when its last piece has played.
    /// </summary>
    private sealed class StreamVoice : IPlayingVoice
    {
        private const int Queued = 3;

        private readonly DynamicSoundEffectInstance _instance;
        private readonly WavStream.Reader _reader;
        private readonly byte[] _piece;
        private readonly bool _loop;
        private float _volume;
        private bool _ended;

        public StreamVoice(WavStream stream, float volume, bool loop)
        {
            _instance = new DynamicSoundEffectInstance(stream.SampleRate, stream.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            _reader = stream.OpenReader();
            // A quarter second, in whole frames.
            _piece = new byte[stream.SampleRate / 4 * 2 * stream.Channels];
            _loop = loop;
            _instance.BufferNeeded += (_, _) => TopUp();
            Volume = volume;
            TopUp();
            _instance.Play();
        }

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = Math.Clamp(value, 0f, 1f);
                if (!_instance.IsDisposed) _instance.Volume = _volume;
            }
        }

        public bool IsPlaying => !_instance.IsDisposed && _instance.State == SoundState.Playing && (!_ended || _instance.PendingBufferCount > 0);

        public void Stop()
        {
            if (!_instance.IsDisposed) _instance.Stop();
            _ended = true;
        }

        public void Dispose()
        {
            _instance.Dispose();
            _reader.Dispose();
        }

        private void TopUp()
        {
            if (_instance.IsDisposed) return;
            try
            {
                while (!_ended && _instance.PendingBufferCount < Queued)
                {
                    var got = _reader.Read(_piece, _loop);
                    if (got > 0) _instance.SubmitBuffer(_piece, 0, got);
                    if (got < _piece.Length) _ended = true;
                }
            }
            catch (IOException)
            {
                // The file went away or broke while playing: the music ends where it could no longer be read.
                _ended = true;
            }
        }
    }
}
