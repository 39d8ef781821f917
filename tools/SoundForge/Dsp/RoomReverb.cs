namespace Slingsong.SoundForge.Dsp;

/// <summary>
/// A small room: four damped feedback combs in parallel, then two all-passes to smear their echoes
/// (the classic Schroeder-Moorer layout). It gives the notes a soft tail instead of a dry cut.
/// </summary>
internal sealed class RoomReverb
{
    // Mutually prime lengths so the combs' echoes do not line up, at 44.1 kHz about 32 to 43 ms.
    private static readonly int[] CombSamples = [1423, 1597, 1741, 1889];
    private static readonly int[] AllpassSamples = [383, 127];

    private readonly CombFilter[] _combs;
    private readonly AllpassFilter[] _allpasses;

    /// <param name="decaySeconds">Time for the tail to fall by 60 dB.</param>
    /// <param name="size">Scales the delay lengths: below 1 a smaller, denser room.</param>
    /// <param name="dampingHz">The tail loses highs above roughly this frequency on every round trip.</param>
    public RoomReverb(double decaySeconds, double size = 1, double dampingHz = 5000)
    {
        _combs = CombSamples
            .Select(n => new CombFilter(Math.Max(1, (int)(n * size)), decaySeconds, dampingHz))
            .ToArray();
        _allpasses = AllpassSamples
            .Select(n => new AllpassFilter(Math.Max(1, (int)(n * size)), 0.6))
            .ToArray();
    }

    /// <summary>Mixes the room into the buffer: dry plus <paramref name="wet"/> times the reverberated signal.</summary>
    public void ApplyTo(double[] buffer, double wet)
    {
        for (var i = 0; i < buffer.Length; i++)
        {
            var x = buffer[i];
            var sum = 0.0;
            foreach (var comb in _combs)
                sum += comb.Process(x);
            sum /= _combs.Length;
            foreach (var allpass in _allpasses)
                sum = allpass.Process(sum);
            buffer[i] = x + wet * sum;
        }
    }

    private sealed class CombFilter
    {
        private readonly double[] _line;
        private readonly double _feedback;
        private readonly double _damp;
        private double _lowPassed;
        private int _index;

        public CombFilter(int samples, double decaySeconds, double dampingHz)
        {
            _line = new double[samples];
            // Each trip round the loop is `samples` long; -60 dB after decaySeconds.
            _feedback = Math.Pow(10, -3.0 * samples / (decaySeconds * Synth.SampleRate));
            _damp = Math.Exp(-2 * Math.PI * dampingHz / Synth.SampleRate);
        }

        public double Process(double x)
        {
            var delayed = _line[_index];
            _lowPassed = delayed * (1 - _damp) + _lowPassed * _damp;
            _line[_index] = x + _lowPassed * _feedback;
            _index = (_index + 1) % _line.Length;
            return delayed;
        }
    }

    private sealed class AllpassFilter(int samples, double gain)
    {
        private readonly double[] _line = new double[samples];
        private int _index;

        public double Process(double x)
        {
            var delayed = _line[_index];
            var y = delayed - gain * x;
            _line[_index] = x + gain * y;
            _index = (_index + 1) % _line.Length;
            return y;
        }
    }
}
