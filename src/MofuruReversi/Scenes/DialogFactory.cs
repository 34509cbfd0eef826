using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Ui;
using MofuruReversi.Platform;

namespace MofuruReversi.Scenes;

/// <summary>The menus' frame pieces: full-screen canvases, the dim layer and the white dialog card.</summary>
internal static class DialogFactory
{
    public static readonly Rgba Dim = Rgba.Black.WithAlpha(0.45f);
    public const float CardRadius = 32;
    public const float TitleSize = 64;
    public const float SmallSize = 36;

    /// <summary>A full-screen canvas root.</summary>
    public static GameObject CanvasRoot(string name, int sortOrder)
    {
        var o = new GameObject(name, ui: true);
        o.RectTransform!.Stretch();
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>
    /// A dialog, switched off until it is shown: a full-screen root with the dim layer (which also keeps clicks from reaching
    /// what lies under it) and a white card of the given size centred at <paramref name="centerY"/>.
    /// </summary>
    public static GameObject Dialog(GameObject parent, string name, float cardWidth, float cardHeight, out GameObject card,
        float centerY = Canvas.ReferenceHeight / 2)
    {
        var dialog = UiFactory.Stretch(parent, name);
        var dim = UiFactory.Stretch(dialog, "Dim").AddComponent<Image>();
        dim.Color = Dim;
        card = UiFactory.Box(dialog, "Card", Canvas.ReferenceWidth / 2, centerY, cardWidth, cardHeight);
        var image = card.AddComponent<Image>();
        image.Color = Rgba.White;
        image.CornerRadius = CardRadius;
        image.ShadowOffset = 8;
        image.ShadowColor = Rgba.Black.WithAlpha(0.2f);
        dialog.AddComponent<Dialogs.DialogAppear>().Card = card;
        dialog.SetActive(false);
        return dialog;
    }

    /// <summary>The card's title, centred across its top.</summary>
    public static Text CardTitle(GameObject card, string key) =>
        UiFactory.Label(card, "TitleText", Localize.Tr(key), card.RectTransform!.Size.X / 2, 100, card.RectTransform.Size.X - 80, 100, size: TitleSize, bold: true);

    /// <summary>The English line under a Japanese text that is shown as it is; empty and off until set.</summary>
    public static Text EnglishLine(GameObject card, float cy, float w)
    {
        var line = UiFactory.Label(card, "EnglishLine", "", card.RectTransform!.Size.X / 2, cy, w, 90, size: SmallSize, maxLines: 2);
        line.GameObject.SetActive(false);
        return line;
    }

    /// <summary>Esc presses <paramref name="back"/>, Enter <paramref name="forward"/>, while this is the topmost dialog.</summary>
    public static void Keys(GameObject dialog, Button? back, Button? forward = null)
    {
        var keys = dialog.AddComponent<Dialogs.DialogKeys>();
        keys.Back = back;
        keys.Forward = forward;
    }
}
