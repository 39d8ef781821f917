/*
 * Writes one small valid clip to memory, then has the reader try 3000 mutated versions of it. A
 * version that still reads must have a sample rate within the reader's limits and finite samples.
 * A refusal must carry the usual message with the clip's name.
 */
using Slingsong.Engine.Audio;
using Slingsong.Fuzz;

namespace Slingsong.Engine.Tests.Audio;

/// <summary>Damaged WAV files from a fixed seed: each is a clip or one <see cref="WavFormatException"/>, nothing else.</summary>
public sealed class WavFuzzTests
{
    private const int Seed = 1516;
    private const int Mutations = 3000;

    [Fact]
    public void A_damaged_wav_is_a_clip_or_a_clear_refusal()
    {
        // 64 samples over 2 channels make 32 frames, small enough that many mutations can touch
        // the headers.
        var samples = Enumerable.Range(0, 64).Select(i => MathF.Sin(i * 0.3f) * 0.5f).ToArray();
        using var original = new MemoryStream();
        WavFile.Write(original, new AudioClipData("tone", 22050, 2, samples));
        var sample = original.ToArray();
        var mutator = new Mutator(Seed);

        for (var i = 0; i < Mutations; i++)
        {
            // The mutator is handed the same valid file each round and keeps its own state between
            // rounds, so a failing round is reached again by running from the seed.
            var bytes = mutator.Mutate(sample);
            try
            {
                var clip = WavFile.Read(new MemoryStream(bytes), "fuzz");
                Assert.InRange(clip.SampleRate, WavFile.MinSampleRate, WavFile.MaxSampleRate);
                Assert.All(clip.Samples.ToArray(), s => Assert.True(float.IsFinite(s)));
            }
            catch (WavFormatException e)
            {
                Assert.StartsWith("WAV file 'fuzz' cannot be read: ", e.Message);
            }
        }
    }
}
