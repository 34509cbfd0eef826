using MofuruReversi.Framework;
using MofuruReversi.Platform;

namespace MofuruReversi.Online;

/// <summary>The main scene's own component: scene-level reactions, such as the daily reset at start.</summary>
public sealed class MemoryGameScene : Component
{
    private DailyBonus? _dailyBonus;

    private void Construct(DailyBonus dailyBonus) => _dailyBonus = dailyBonus;

    protected internal override void Start()
    {
        if (_dailyBonus!.ShouldResetDailyBonus()) _dailyBonus.ResetDailyBonus();
    }
}
