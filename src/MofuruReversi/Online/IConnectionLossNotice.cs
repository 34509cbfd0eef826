namespace MofuruReversi.Online;

/// <summary>
/// How the main-scene component tells the player the server or the opponent went away (the
/// error dialog, bound by the notice scene part). Its OK starts the main scene afresh.
/// </summary>
public interface IConnectionLossNotice
{
    /// <summary>This game lost the match server.</summary>
    void ShowServerLost(string text);

    /// <summary>The server took the opponent out of the room.</summary>
    void ShowOpponentLost(string text);
}
