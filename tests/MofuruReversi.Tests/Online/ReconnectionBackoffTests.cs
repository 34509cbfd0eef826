/*
 * Checks the waiting times between reconnection attempts: they double from 1000 ms, are shifted by
 * jitter, and are then capped at 5000 ms. Each Next call counts an attempt and yields the next
 * delay, and Reset returns to the first. The random source is passed in, which lets the tests fix
 * its value or seed it.
 */
using MofuruReversi.Online.SocketIO;

namespace MofuruReversi.Tests.Online;

public sealed class ReconnectionBackoffTests
{
    private static readonly TimeSpan Min = TimeSpan.FromMilliseconds(1000);
    private static readonly TimeSpan Max = TimeSpan.FromMilliseconds(5000);

    [Fact]
    public void Without_jitter_the_delay_doubles_from_the_first_up_to_the_cap()
    {
        // The random source throws, so drawing a number at all with zero jitter fails the test.
        var backoff = new ReconnectionBackoff(Min, Max, 0, () => throw new InvalidOperationException("no randomness without jitter"));

        var delays = Enumerable.Range(0, 6).Select(_ => backoff.Next().TotalMilliseconds);

        Assert.Equal([1000, 2000, 4000, 5000, 5000, 5000], delays);
    }

    /// <summary>
    /// The draw sets both size and direction. With 0.15 the shift is 0.15 * 0.5 * 1000 = 75
    /// upwards, giving 1075; with 0.85 it is 425 downwards, giving 575. The cap comes last: 8000 -
    /// 3400 = 4600 stays below it.
    /// </summary>
    [Theory]
    [InlineData(0.0, new[] { 1000.0, 2000, 4000, 5000 })]
    [InlineData(0.05, new[] { 975.0, 1950, 3900, 5000 })]
    [InlineData(0.15, new[] { 1075.0, 2150, 4300, 5000 })]
    [InlineData(0.999, new[] { 1499.0, 2999, 5000, 5000 })]
    [InlineData(0.85, new[] { 575.0, 1150, 2300, 4600 })]
    public void Jitter_moves_each_delay_by_up_to_half_of_it_then_caps(double random, double[] expected)
    {
        var backoff = new ReconnectionBackoff(Min, Max, 0.5, () => random);

        var delays = expected.Select(_ => backoff.Next().TotalMilliseconds);

        Assert.Equal(expected, delays);
    }

    [Fact]
    public void Random_delays_stay_in_their_band_and_reset_starts_over()
    {
        var backoff = new ReconnectionBackoff(Min, Max, 0.5, new Random(7).NextDouble);
        for (var round = 0; round < 200; round++)
        {
            for (var attempt = 0; attempt < 8; attempt++)
            {
                var nominal = Math.Min(1000 * Math.Pow(2, attempt), 1e9);
                var delay = backoff.Next().TotalMilliseconds;
                // The band's ends are capped too: at attempt 3 the nominal 8000 allows 4000 to
                // 5000.
                Assert.InRange(delay, Math.Min(nominal * 0.5, 5000), Math.Min(nominal * 1.5, 5000));
            }

            backoff.Reset();
            Assert.Equal(0, backoff.Attempts);
        }
    }

    [Fact]
    public void The_cap_holds_however_long_the_server_stays_away()
    {
        var backoff = new ReconnectionBackoff(Min, Max, 0.5, new Random(3).NextDouble);
        // Unchecked doubling would leave the range of any numeric type long before 10000 attempts.
        for (var i = 0; i < 10000; i++)
        {
            backoff.Next();
        }

        Assert.Equal(5000, backoff.Next().TotalMilliseconds);
        Assert.Equal(10001, backoff.Attempts);
    }
}
