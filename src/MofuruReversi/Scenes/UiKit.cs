using System.Numerics;
using MofuruReversi.Framework;
using MofuruReversi.Platform;

namespace MofuruReversi.Scenes;

/// <summary>
/// The shared look of the menus: canvases, the dim layer, white cards, pill buttons and labels,
/// all in 1080 × 1920 canvas units. Labels are translated as they are built.
/// </summary>
public static class UiKit
{
    public static readonly Rgba TextColor = Rgba.Hex("#4A3426");
    public static readonly Rgba Primary = Rgba.Hex("#F29B4B");
    public static readonly Rgba PrimaryDisabled = Rgba.Hex("#E6CDB4");
    public static readonly Rgba Card = Rgba.White;
    public static readonly Rgba Dim = Rgba.Black.WithAlpha(0.45f);

    public const float ButtonHeight = 120;
    public const float LabelSize = 48;
    public const float TitleSize = 64;
    public const float SmallSize = 36;
    public const float CardRadius = 32;

    /// <summary>A full-screen canvas root.</summary>
    public static GameObject Canvas(string name, int sortOrder)
    {
        var o = new GameObject(name, ui: true);
        o.RectTransform!.Stretch();
        o.AddComponent<Platform.Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>A full-screen child (a dialog's root).</summary>
    public static GameObject Layer(string name, GameObject parent)
    {
        var o = new GameObject(name, parent, ui: true);
        o.RectTransform!.Stretch();
        return o;
    }

    /// <summary>The dim layer behind a dialog; it also keeps clicks from reaching what lies under it.</summary>
    public static Image DimLayer(GameObject dialog)
    {
        var o = new GameObject("Dim", dialog, ui: true);
        o.RectTransform!.Stretch();
        var image = o.AddComponent<Image>();
        image.Color = Dim;
        return image;
    }

    /// <summary>A white card centred at <paramref name="centerY"/>.</summary>
    public static GameObject CardBox(GameObject dialog, float width, float height, float centerY = Platform.Canvas.ReferenceHeight / 2)
    {
        var o = new GameObject("Card", dialog, ui: true);
        o.RectTransform!.SetBox(Platform.Canvas.ReferenceWidth / 2, centerY, width, height);
        var image = o.AddComponent<Image>();
        image.Color = Card;
        image.CornerRadius = CardRadius;
        image.ShadowOffset = 8;
        image.ShadowColor = Rgba.Black.WithAlpha(0.2f);
        return o;
    }

    /// <summary>A pill button with a translated label; primary buttons are apricot, secondary white with an apricot outline.</summary>
    public static Button PillButton(GameObject parent, string name, string labelKey, float centerX, float centerY, float width, bool primary = true)
    {
        var o = new GameObject(name, parent, ui: true);
        o.RectTransform!.SetBox(centerX, centerY, width, ButtonHeight);
        var image = o.AddComponent<Image>();
        image.CornerRadius = ButtonHeight / 2;
        image.ShadowOffset = 6;
        if (primary) image.Color = Primary;
        else
        {
            image.Color = Rgba.White;
            image.OutlineColor = Primary;
            image.OutlineWidth = 4;
        }
        var button = o.AddComponent<Button>();
        var label = Label(o, "Label", labelKey, width / 2, ButtonHeight / 2, width - ButtonHeight / 2, ButtonHeight - 16, LabelSize, bold: true);
        label.Color = primary ? Rgba.White : TextColor;
        return button;
    }

    /// <summary>A label whose text is the translation of <paramref name="key"/> (untranslated when the key is null-like).</summary>
    public static Text Label(GameObject parent, string name, string key, float centerX, float centerY, float width, float height, float size, bool bold = false, bool translate = true)
    {
        var o = new GameObject(name, parent, ui: true);
        o.RectTransform!.SetBox(centerX, centerY, width, height);
        var text = o.AddComponent<Text>();
        text.Value = translate ? Localize.Tr(key) : key;
        text.FontSize = size;
        text.Bold = bold;
        text.Color = TextColor;
        text.Wrap = true;
        text.MaxLines = Math.Max(1, (int)(height / (size * 1.2f)));
        return text;
    }

    /// <summary>A named picture.</summary>
    public static Image Picture(GameObject parent, string name, string sprite, float centerX, float centerY, float width, float height)
    {
        var o = new GameObject(name, parent, ui: true);
        o.RectTransform!.SetBox(centerX, centerY, width, height);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    public static Vector2 CardSize(GameObject card) => card.RectTransform!.Size;
}
