using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Framework;
using MofuruReversi.Platform;
using static MofuruReversi.Scenes.UiFactory;

namespace MofuruReversi.Scenes;

/// <summary>
/// The main scene's ads: the banner strip at the bottom (its "Ad" label, the band the banner is
/// drawn on, the test-mode marker) on a canvas under every dialog, and the interstitial and
/// rewarded-video components the result screen, the title-back confirmation and the life display use.
/// </summary>
public sealed class AdScenePart : IScenePart
{
    public const string AdsRootName = "Ads";
    public const string BannerCanvasName = "BannerCanvas";

    /// <summary>With the screens, so each dialog's dim layer covers the strip and its label too.</summary>
    public const int BannerSortOrder = MatchScenePart.MatchCanvasSortOrder;

    public void Build(Scene scene, GameAppOptions options)
    {
        BuildBannerStrip();
        var ads = new GameObject(AdsRootName);
        ads.AddComponent<AdMobInterstitial>();
        ads.AddComponent<AdMobRewardVideo>();
    }

    public void InstallBindings(IServiceCollection services, Scene scene)
    {
        services.AddSingleton(scene.FindComponent<AdMobInterstitial>()!);
        services.AddSingleton(scene.FindComponent<AdMobRewardVideo>()!);
    }

    /// <summary>The bottom banner's place, shown whatever screen is up; the network draws the banner over the band.</summary>
    private static void BuildBannerStrip()
    {
        var canvas = new GameObject(BannerCanvasName, ui: true);
        canvas.AddComponent<Canvas>().SortOrder = BannerSortOrder;
        canvas.RectTransform!.Stretch();
        var label = Label(canvas, "AdLabel", "", 540, 1736, 240, 44, size: 36);
        label.GameObject.AddComponent<AdBannerView>().Label = label;
        var marker = Label(canvas, "AdTestMode", "TEST MODE", 900, 1736, 300, 44, size: 30, bold: true, color: Rgba.Hex("#C0392B"));
        marker.GameObject.AddComponent<AdTestModeView>();
        var banner = Box(canvas, "Banner", 540, 1840, 1080, 160).AddComponent<Image>();
        banner.Color = Rgba.Hex("#EFE3CC");
        banner.RaycastTarget = false;
    }
}
