namespace MofuruReversi.Match;

/// <summary>What the level window starts a match through (the match host, bound by the menus).</summary>
public interface IMatchHost
{
    /// <summary>Starts an offline match against the computer at <paramref name="stageLevel"/>.</summary>
    void ShowAtLevel(int stageLevel);
}
