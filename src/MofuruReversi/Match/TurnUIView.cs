using MofuruReversi.Platform;
using MofuruReversi.Scenes;

namespace MofuruReversi.Match;

/// <summary>The turn badge in the header.</summary>
public sealed class TurnUIView : Component
{
    public Image _turnImage { get; set; } = null!;

    public string _blackTurnJpSprite { get; set; } = SpriteNames.TurnBlackJp;

    public string _whiteTurnJpSprite { get; set; } = SpriteNames.TurnWhiteJp;

    public string _yourTurnJpSprite { get; set; } = SpriteNames.TurnYouJp;

    public string _comTurnJpSprite { get; set; } = SpriteNames.TurnCpuJp;

    public void SwitchTurn(bool isBlack, bool isAITurn, ReversiGameSettings.GamePlayMode gamePlayMode)
    {
        switch (gamePlayMode)
        {
            case ReversiGameSettings.GamePlayMode.PlayerVSAI:
            case ReversiGameSettings.GamePlayMode.PlayerVSAI_PlayerWhite:
                _turnImage.Sprite = isAITurn ? _comTurnJpSprite : _yourTurnJpSprite;
                break;
            case ReversiGameSettings.GamePlayMode.PlayerVSPLayer:
                _turnImage.Sprite = isBlack ? _blackTurnJpSprite : _whiteTurnJpSprite;
                break;
        }
    }
}
