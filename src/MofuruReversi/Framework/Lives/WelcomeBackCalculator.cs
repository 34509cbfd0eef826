using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Lives;

/// <summary>The welcome-back reward: this game grants none, so its limits are never applied.</summary>
// A reward on returning after an absence would call CalcEarnedCoin at launch; this game grants none.
public sealed class WelcomeBackCalculator : Component
{
    public float elapseTotalMinutesMax = 2880.0f;
    public int earnedValueMin = 10;
    public int earnedCoinMin = 100;

    public int CalcEarnedCoin() => 0;
}
