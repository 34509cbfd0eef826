using MofuruReversi.Platform;
using MofuruReversi.Framework.Languages;

namespace MofuruReversi.Dialogs;

/// <summary>The small label above the banner: "Ad" in English, "広告" otherwise.</summary>
public sealed class AdBannerView : Component
{
    public Text Label { get; set; } = null!;

    protected internal override void Awake() =>
        Label.Value = Localize.GetDeviceLanguage() == Localization.English ? "Ad" : "広告";
}
