namespace MofuruReversi.Match;

/// <summary>The screen the finished match hands its result to (bound by the result screen when it exists).</summary>
public interface IResultScreen
{
    void Show(GameResult result);
}
