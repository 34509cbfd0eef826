namespace MofuruReversi.Online;

/// <summary>
/// Elo arithmetic in 32-bit floats (the power and the reciprocal in 64-bit), rounded at every
/// step exactly as written, so every client computes the same rating bit for bit.
/// </summary>
public sealed class EloRating
{
    public const float K = 32.0f;

    private const float Scale = 400f;

    public static class EloResult
    {
        public const float Win = 1.0f;
        public const float Draw = 0.5f;
        public const float Lose = 0.0f;
    }

    public float CalcProbabilityOfWinning(float myRating, float anotherRating)
    {
        var difference = (float)(anotherRating - myRating);
        var exponent = (float)(difference / Scale);
        var probability = 1.0 / (Math.Pow(10.0, exponent) + 1.0);
        return (float)probability;
    }

    public float CalcNewRating(float currentMyRating, float myProbabilityOfWinning, float eloResult)
    {
        // Separate rounded steps: a fused multiply-add would change the last bit.
        var surprise = (float)(eloResult - myProbabilityOfWinning);
        var change = (float)(surprise * K);
        return (float)(change + currentMyRating);
    }

    public float CalcEloRating(float playerACurrentRating, float playerBCurrentRating, float eloResult) =>
        CalcNewRating(playerACurrentRating, CalcProbabilityOfWinning(playerACurrentRating, playerBCurrentRating), eloResult);
}
