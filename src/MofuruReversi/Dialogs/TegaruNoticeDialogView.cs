using System.Numerics;
using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The notice dialog's widgets.</summary>
public sealed class TegaruNoticeDialogView : Component
{
    public Text ContentText { get; set; } = null!;

    public Text CaptionText { get; set; } = null!;

    public Button OkButton { get; set; } = null!;

    public Button YesButton { get; set; } = null!;

    public Button NoButton { get; set; } = null!;

    /// <summary>How much of the card's top the caption takes; a notice without one closes that band.</summary>
    public const float CaptionBand = 100;

    private List<(RectTransform Rect, Vector2 Min, Vector2 Max)>? _boxes;

    /// <summary>With an empty caption the text and buttons move up into its band and the card shrinks round them.</summary>
    public void FitToCaption()
    {
        var card = ContentText.GameObject.Parent!.RectTransform!;
        _boxes ??= [.. new[] { card, ContentText.RectTransform, OkButton.RectTransform, YesButton.RectTransform, NoButton.RectTransform }
            .Select(r => (r, r.OffsetMin, r.OffsetMax))];
        float band = CaptionText.Value.Length == 0 ? CaptionBand : 0;
        CaptionText.GameObject.SetActive(band == 0);
        var (cardRect, cardMin, cardMax) = _boxes[0];
        cardRect.OffsetMin = cardMin + new Vector2(0, band / 2);
        cardRect.OffsetMax = cardMax - new Vector2(0, band / 2);
        foreach (var (rect, min, max) in _boxes.Skip(1))
        {
            rect.OffsetMin = min - new Vector2(0, band);
            rect.OffsetMax = max - new Vector2(0, band);
        }
    }
}
