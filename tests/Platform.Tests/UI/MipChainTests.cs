using Platform.Rendering;

namespace Platform.Tests.UI;

public sealed class MipChainTests
{
    /// <summary>An image of one channel value per texel (all four channels alike).</summary>
    private static byte[] Gray(params byte[] values) => values.SelectMany(v => new[] { v, v, v, v }).ToArray();

    [Theory]
    // 4x2: 2x1 of 2x2 averages (rounded), then 1x1.
    [InlineData(4, 2, new byte[] { 0, 4, 10, 10, 2, 2, 11, 10 }, new byte[] { 0, 4, 10, 10, 2, 2, 11, 10, 2, 10, 6 })]
    // A side of 1 stays 1: 4x1 gives 2x1 of pair averages, then 1x1.
    [InlineData(4, 1, new byte[] { 0, 255, 100, 101 }, new byte[] { 0, 255, 100, 101, 128, 101, 115 })]
    // An odd side: the last column has no pair, and the 1x1 level repeats it.
    [InlineData(3, 1, new byte[] { 10, 20, 90 }, new byte[] { 10, 20, 90, 15 })]
    [InlineData(1, 1, new byte[] { 7 }, new byte[] { 7 })]
    public void LevelsHalveDownToOneTexelEachTheRoundedAverageOfTheTexelsUnderIt(int width, int height, byte[] image, byte[] expected)
    {
        var (length, count) = MipChain.Size(width, height);
        var levels = new byte[length];
        MipChain.Build(Gray(image), width, height, levels);
        Assert.Equal(Gray(expected), levels);
        Assert.Equal(1 + (int)Math.Log2(Math.Max(width, height)), count);
    }
}
