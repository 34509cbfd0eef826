/*
 * Picks the badge sprite from the side to move, whether the computer moves, and the game mode. The
 * sprite names are settable properties with defaults from SpriteNames, and the choice is made
 * afresh on each SwitchTurn call, so a changed name shows only from the next call.
 */
using MofuruReversi.Platform;
using MofuruReversi.Framework.Ui;

namespace MofuruReversi.Match;

/// <summary>The turn badge in the header, drawn in the colour of the side to move.</summary>
public sealed class TurnUIView : Component
{
    public Image _turnImage { get; set; } = null!;

    public string _blackTurnJpSprite { get; set; } = SpriteNames.TurnBlackJp;

    public string _whiteTurnJpSprite { get; set; } = SpriteNames.TurnWhiteJp;

    /// <summary>Your turn with Black, and with White.</summary>
    public string _yourTurnJpSprite { get; set; } = SpriteNames.TurnYouJp;

    public string _yourTurnWhiteJpSprite { get; set; } = SpriteNames.TurnYouWhiteJp;

    /// <summary>The computer's turn with Black, and with White.</summary>
    public string _comTurnJpSprite { get; set; } = SpriteNames.TurnCpuJp;

    public string _comTurnWhiteJpSprite { get; set; } = SpriteNames.TurnCpuWhiteJp;

    public void SwitchTurn(bool isBlack, bool isAITurn, ReversiGameSettings.GamePlayMode gamePlayMode)
    {
        // Against the computer the badge tells whose turn it is as well as the colour: a person
        // moving with White gives (false, false), hence _yourTurnWhiteJpSprite. Between two people
        // isAITurn is ignored and only the colour counts. A mode with no case here leaves the
        // previous sprite in place.
        switch (gamePlayMode)
        {
            case ReversiGameSettings.GamePlayMode.PlayerVSAI:
            case ReversiGameSettings.GamePlayMode.PlayerVSAI_PlayerWhite:
                _turnImage.Sprite = (isAITurn, isBlack) switch
                {
                    (true, true) => _comTurnJpSprite,
                    (true, false) => _comTurnWhiteJpSprite,
                    (false, true) => _yourTurnJpSprite,
                    (false, false) => _yourTurnWhiteJpSprite,
                };
                break;
            case ReversiGameSettings.GamePlayMode.PlayerVSPLayer:
                _turnImage.Sprite = isBlack ? _blackTurnJpSprite : _whiteTurnJpSprite;
                break;
        }
    }
}
