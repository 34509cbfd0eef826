using MofuruReversi.Platform;
using MofuruReversi.Framework.Ads;

namespace MofuruReversi.Dialogs;

/// <summary>A marker that shows only while the ads use the network's test identifiers.</summary>
public sealed class AdTestModeView : Component
{
    public bool testMode { get; set; } = AdMobConstants.IsAdMobTestMode;

    protected internal override void Awake()
    {
        if (!testMode) GameObject.SetActive(false);
    }
}
