/*
 * Pins the Elo arithmetic to exact 32-bit results, so that a change of precision or of evaluation
 * order shows up. Expected ratings are given as float bit patterns, and the combined calculation
 * must equal the two-step one.
 */
using MofuruReversi.Online;

namespace MofuruReversi.Tests.Online;

public sealed class EloRatingTests
{
    private readonly EloRating _elo = new();

    /// <summary>
    /// The values fit a step of 32 points: at even odds a win adds 32 × 0.5 = 16.
    /// </summary>
    [Theory]
    [InlineData(1000f, 1000f, EloRating.EloResult.Win, 0x447E0000)] // 1016
    [InlineData(1000f, 1000f, EloRating.EloResult.Lose, 0x44760000)] // 984
    [InlineData(0f, 1000f, EloRating.EloResult.Win, 0x41FF3169)] // 31.899126
    [InlineData(1000f, 1200f, EloRating.EloResult.Win, 0x448009FB)] // 1024.3119: +24.31
    [InlineData(1200f, 1000f, EloRating.EloResult.Lose, 0x4492F605)] // 1175.6881: -24.31
    [InlineData(1000f, 1200f, EloRating.EloResult.Lose, 0x447813F6)] // 992.3119: -7.69
    // Rounded to 32 bits at every step these differ in the last bit from a 64-bit evaluation.
    [InlineData(967.3f, 1180.8f, EloRating.EloResult.Win, 0x447803A0)] // 992.05664
    [InlineData(1013.1f, 1135.8f, EloRating.EloResult.Lose, 0x447AA1B6)] // 1002.5267
    public void NewRatingsMatchTheThirtyTwoBitArithmeticBitForBit(float mine, float theirs, float result, int expectedBits)
    {
        var rating = _elo.CalcEloRating(mine, theirs, result);

        Assert.Equal(expectedBits, BitConverter.SingleToInt32Bits(rating));
        Assert.Equal(rating, _elo.CalcNewRating(mine, _elo.CalcProbabilityOfWinning(mine, theirs), result));
    }

    [Fact]
    public void EqualRatingsGiveEvenOddsAndTwoHundredPointsAboutAQuarter()
    {
        Assert.Equal(0.5f, _elo.CalcProbabilityOfWinning(1000f, 1000f));
        // A gap of 200 is half of Elo's 400-point scale, so the odds are 1 / (1 + √10), about
        // 0.24.
        Assert.Equal(1.0 / (1.0 + Math.Sqrt(10.0)), _elo.CalcProbabilityOfWinning(1000f, 1200f), 1e-7);
        Assert.Equal(1f, _elo.CalcProbabilityOfWinning(1000f, 1200f) + _elo.CalcProbabilityOfWinning(1200f, 1000f), 1e-6f);
    }
}
