/*
 * Checks RandomGenerator, whose draws are computed from a seed alone, so the same seed must give
 * the same number again. Known results are compared bit by bit, then a sweep of seeds checks the
 * ranges and the percentage test.
 */
using CustomRandom;

namespace Slingsong.Game.Tests.Generation;

public sealed class RandomGeneratorTests
{
    /// <summary>
    /// The floor of -0.25 is -1, so its part is 0.75: the result stays at or above zero for
    /// negative input too.
    /// </summary>
    [Theory]
    [InlineData(1.25f, 0.25f)]
    [InlineData(-0.25f, 0.75f)]
    [InlineData(3f, 0f)]
    [InlineData(0f, 0f)]
    public void Fract_is_the_part_above_the_floor(float f, float expected) =>
        Assert.Equal(expected, RandomGenerator.Fract(f));

    // Golden bits from an independent single-precision computation with the C library's sinf.
    [Theory]
    [InlineData(1f, 0f, 10f, 0x3d995b60u)]
    [InlineData(7.5f, 3f, 9f, 0x410344d2u)]
    [InlineData(123.456f, -2f, 2f, 0xbf8e7614u)]
    public void Random_in_a_range_gives_the_known_bits(float seed, float range1, float range2, uint bits) =>
        Assert.Equal(bits, BitConverter.SingleToUInt32Bits(RandomGenerator.Random(seed, range1, range2)));

    [Theory]
    [InlineData(3f, 41f, 0x3f7930b5u)]
    [InlineData(0.5f, 2f, 0x3ed25222u)]
    public void Random_with_a_multiplier_gives_the_known_bits(float seed, float multiplier, uint bits) =>
        Assert.Equal(bits, BitConverter.SingleToUInt32Bits(RandomGenerator.Random(seed, multiplier)));

    /// <summary>
    /// The sweep uses seeds from 0.731 to about 1461, which leaves seed zero to its own check
    /// below.
    /// </summary>
    [Fact]
    public void Draws_stay_in_their_range_and_the_percentages_hold_at_their_ends()
    {
        for (var i = 1; i < 2000; i++)
        {
            var seed = i * 0.731f;
            var v = RandomGenerator.Random(seed, -3f, 4f);
            Assert.InRange(v, -3f, 4f);
            Assert.InRange(RandomGenerator.Random(seed, 2f), 0f, 1f);
            Assert.True(RandomGenerator.RandomBool(seed, 100));
        }
        // sin(0) is 0, and 0 ≤ 0: a zero seed passes even a 0 % test.
        Assert.True(RandomGenerator.RandomBool(0f, 0));
        // The hash counts as 24.247 %, so the test fails at 24 and passes at 25.
        Assert.False(RandomGenerator.RandomBool(2f, 24)); // hash 0.24247
        Assert.True(RandomGenerator.RandomBool(2f, 25));
    }
}
