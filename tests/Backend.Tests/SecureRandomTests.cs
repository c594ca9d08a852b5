/*
 * Draws numbers and bytes from SecureRandom and checks them against the range or length asked for,
 * with samples large enough that chance alone practically never fails a test.
 */
namespace Backend.Tests;

public class SecureRandomTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(0, 7)] // no power of two: the draws past the last whole multiple are thrown away
    [InlineData(0, 32)]
    [InlineData(1000, 1010)]
    [InlineData(-5, 5)]
    public void Every_number_of_a_small_range_comes_and_none_outside_it(int min, int bound)
    {
        var seen = new HashSet<int>();
        // Ends early once each value has been seen. With 32 values, 20,000 draws miss a given one
        // with chance (31/32)^20000, practically zero.
        for (var i = 0; i < 20_000 && seen.Count < bound - min; i++)
        {
            var n = SecureRandom.Between(min, bound);
            // The bound itself is excluded while InRange takes in both ends: -5 and 5 allow -5 to
            // 4.
            Assert.InRange(n, min, bound - 1);
            seen.Add(n);
        }
        Assert.Equal(bound - min, seen.Count);
    }

    [Fact]
    public void A_large_bound_is_kept_and_an_empty_range_is_refused()
    {
        for (var i = 0; i < 1000; i++) Assert.InRange(SecureRandom.Below(int.MaxValue), 0, int.MaxValue - 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => SecureRandom.Below(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => SecureRandom.Between(5, 5));
    }

    [Fact]
    public void Bytes_are_of_the_length_asked_and_differ_from_draw_to_draw()
    {
        Assert.Empty(SecureRandom.Bytes(0));
        var draws = Enumerable.Range(0, 100).Select(_ => Convert.ToHexString(SecureRandom.Bytes(32))).ToList();
        Assert.All(draws, d => Assert.Equal(64, d.Length));
        Assert.Equal(draws.Count, draws.Distinct().Count());
        // 1 MiB in one draw: getrandom may hand it out in parts, which are all filled
        var large = SecureRandom.Bytes(1 << 20);
        // Looks at the tail, which would still be zero if only the first part had been filled.
        Assert.True(large.AsSpan(large.Length - 4096).ContainsAnyExcept((byte)0));
    }
}
