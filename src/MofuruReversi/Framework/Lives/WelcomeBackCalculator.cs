using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Lives;

/// <summary>The welcome-back reward: this game grants none, so its limits are never applied.</summary>
public sealed class WelcomeBackCalculator : Component
{
    public float elapseTotalMinutesMax = 2880.0f;
    public int earnedValueMin = 10;
    public int earnedCoinMin = 100;

    public int CalcEarnedCoin() => 0;
}
