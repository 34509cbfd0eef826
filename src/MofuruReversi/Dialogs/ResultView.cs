using MofuruReversi.Platform;
using MofuruReversi.Framework.Ui;

namespace MofuruReversi.Dialogs;

/// <summary>The result window: the result picture, its buttons and a touch guard over the board.</summary>
public sealed class ResultView : Component
{
    public enum Result
    {
        CPUWin = 0,
        WhiteWin = 1,
        BlackWin = 2,
        Tie = 3,
        YouWin = 4,
    }

    public Image _resultImage { get; set; } = null!;

    public string _blackWinImageJp { get; set; } = SpriteNames.ResultBlackWinJp;
    public string _whiteWinImageJp { get; set; } = SpriteNames.ResultWhiteWinJp;
    public string _youWinImageJp { get; set; } = SpriteNames.ResultYouWinJp;
    public string _cpuWinImageJp { get; set; } = SpriteNames.ResultCpuWinJp;
    public string _drawImageJp { get; set; } = SpriteNames.ResultDrawJp;
    public string _blackWinImageEn { get; set; } = SpriteNames.ResultBlackWinEn;
    public string _whiteWinImageEn { get; set; } = SpriteNames.ResultWhiteWinEn;
    public string _youWinImageEn { get; set; } = SpriteNames.ResultYouWinEn;
    public string _cpuWinImageEn { get; set; } = SpriteNames.ResultCpuWinEn;
    public string _drawImageEn { get; set; } = SpriteNames.ResultDrawEn;

    public Button OkButton { get; set; } = null!;

    public Button BoardButton { get; set; } = null!;

    /// <summary>Carried by the window; the Reversi result does not offer a retry.</summary>
    public Button RetryButton { get; set; } = null!;

    /// <summary>Starts the same kind of match again (offline only), beside OK.</summary>
    public Button PlayAgainButton { get; set; } = null!;

    /// <summary>The mascot, whose face follows the result.</summary>
    public Image? Mascot { get; set; }

    public ResultWeather? Weather { get; set; }

    public GameObject ResultWindow { get; set; } = null!;

    public GameObject TouchGuard { get; set; } = null!;

    /// <summary>
    /// Offline, OK and Play again stand side by side; online OK stands alone in the middle.
    /// </summary>
    public void ShowPlayAgain(bool shown)
    {
        PlayAgainButton.GameObject.SetActive(shown);
        var ok = OkButton.GameObject.RectTransform!;
        var size = ok.Size;
        float cx = shown ? PairLeftX : SingleX, cy = (ok.OffsetMin.Y + ok.OffsetMax.Y) / 2;
        ok.SetBox(cx, cy, size.X, size.Y);
    }

    /// <summary>Centre of OK when Play again stands beside it, and when it stands alone.</summary>
    public float PairLeftX { get; set; }

    public float SingleX { get; set; }

    /// <summary>The mascot's face and what falls over the screen, from the local player's side.</summary>
    public void ShowMood(ResultMood mood)
    {
        if (Mascot is not null)
            Mascot.Sprite = mood switch
            {
                ResultMood.Win => SpriteNames.MofuruHappy,
                ResultMood.Lose => SpriteNames.MofuruSad,
                _ => SpriteNames.Mofuru,
            };
        Weather?.Show(mood);
    }

    public void HideWindow() => ResultWindow.SetActive(false);

    public void ShowTouchGuard() => TouchGuard.SetActive(true);

    /// <summary>Shows the window with the (Japanese, English-subtitled) picture of <paramref name="result"/>.</summary>
    public void Show(Result result)
    {
        ResultWindow.SetActive(true);
        TouchGuard.SetActive(true);
        _resultImage.Sprite = result switch
        {
            Result.CPUWin => _cpuWinImageJp,
            Result.WhiteWin => _whiteWinImageJp,
            Result.BlackWin => _blackWinImageJp,
            Result.Tie => _drawImageJp,
            Result.YouWin => _youWinImageJp,
            _ => throw new ArgumentOutOfRangeException(nameof(result), result, "not a result picture"),
        };
    }
}
