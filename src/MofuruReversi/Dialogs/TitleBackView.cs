using MofuruReversi.Framework.Languages;
using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The title-back confirmation's widgets; its caption picture follows the language.</summary>
public sealed class TitleBackView : Component
{
    public Button YesButton { get; set; } = null!;

    public Button NoButton { get; set; } = null!;

    public const string OnlineWarningKey = "オンラインたいせんはここで終わり、つづきはできません";

    /// <summary>Under the question during an online match: leaving ends that match for good.</summary>
    public Text? OnlineWarning { get; set; }

    public GameObject _captionJp { get; set; } = null!;

    public GameObject _captionEn { get; set; } = null!;

    private void Construct(Localization localize)
    {
        // Every language but Japanese gets the English caption, so one picture is on.
        bool japanese = localize.Language == Localization.Japanese;
        _captionJp.SetActive(japanese);
        _captionEn.SetActive(!japanese);
    }
}
