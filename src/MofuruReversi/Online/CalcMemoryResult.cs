namespace MofuruReversi.Online;

/// <summary>Classifies two scores; player one is the local player in an online Reversi result.</summary>
public sealed class CalcMemoryResult
{
    public enum MemoryResult
    {
        Draw = 0,
        Lose = 1,
        Win = 2,
        OnePlayerWin = 3,
        TwoPlayerWin = 4,
    }

    public MemoryResult CalcResult(int playerScore1, int playerScore2)
    {
        if (playerScore1 > playerScore2)
        {
            return MemoryResult.OnePlayerWin;
        }

        return playerScore2 > playerScore1 ? MemoryResult.TwoPlayerWin : MemoryResult.Draw;
    }
}
