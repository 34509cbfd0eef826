using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Dialogs;
using MofuruReversi.Framework.Ads;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Ui;
using MofuruReversi.Platform;
using static MofuruReversi.Scenes.DialogFactory;
using static MofuruReversi.Framework.Ui.UiFactory;

namespace MofuruReversi.Scenes;

/// <summary>
/// The main scene's ads: the banner strip at the bottom (its "Ad" label, the band the banner is
/// drawn on, the test-mode marker) on a canvas under every dialog, and the interstitial and
/// rewarded-video components the result screen, the title-back confirmation and the life display use;
/// the life display's rewarded-video offer and its notice, over the title like the other dialogs.
/// </summary>
public sealed class AdScenePart : IScenePart
{
    public const string AdsRootName = "Ads";
    public const string BannerCanvasName = "BannerCanvas";
    public const string OfferCanvasName = "HeartOfferCanvas";

    /// <summary>With the screens, so each dialog's dim layer covers the strip and its label too.</summary>
    public const int BannerSortOrder = MatchScenePart.MatchCanvasSortOrder;

    public void Build(Scene scene, GameAppOptions options)
    {
        BuildBannerStrip();
        var ads = new GameObject(AdsRootName);
        ads.AddComponent<AdMobInterstitial>();
        ads.AddComponent<AdMobRewardVideo>();
        var canvas = CanvasRoot(OfferCanvasName, MenuScenePart.DialogSortOrder);
        BuildOffer(canvas);
        BuildNotice(canvas);
    }

    public void InstallBindings(IServiceCollection services, Scene scene)
    {
        services.AddSingleton(scene.FindComponent<AdMobInterstitial>()!);
        services.AddSingleton(scene.FindComponent<AdMobRewardVideo>()!);
        SceneBindings.Bind<RewardVideoOfferView>(services, scene);
        SceneBindings.Bind<RewardVideoOfferPresenter>(services, scene);
        SceneBindings.Bind<LifeNoticeView>(services, scene);
        SceneBindings.Bind<LifeNoticePresenter>(services, scene);
    }

    private static void BuildOffer(GameObject canvas)
    {
        var dialog = Dialog(canvas, "RewardVideoOffer", 900, 760, out var card);
        CardTitle(card, "ライフ回復");
        Picture(card, "Heart", SpriteNames.HeartFull, 450, 230, 110, 110);
        var view = dialog.AddComponent<RewardVideoOfferView>();
        view.MessageText = Label(card, "MessageText", "", 450, 385, 800, 180, maxLines: 3);
        view.RestText = Label(card, "RestText", "", 450, 510, 800, 60, size: SmallSize);
        view.YesButton = PillButton(card, "YesButton", Localize.Tr("はい"), 250, 650, 340);
        view.NoButton = PillButton(card, "NoButton", Localize.Tr("いいえ"), 650, 650, 340, primary: false);
        view.OkButton = PillButton(card, "OkButton", Localize.Tr("OK"), 450, 650, 420);
        dialog.AddComponent<RewardVideoOfferPresenter>();
        Keys(dialog, view.NoButton, view.YesButton);
    }

    private static void BuildNotice(GameObject canvas)
    {
        var dialog = Dialog(canvas, "LifeNotice", 860, 560, out var card);
        Picture(card, "Heart", SpriteNames.HeartFull, 430, 110, 110, 110);
        var view = dialog.AddComponent<LifeNoticeView>();
        view.MessageText = Label(card, "MessageText", "", 430, 280, 780, 180, maxLines: 3);
        view.OkButton = PillButton(card, "OkButton", Localize.Tr("OK"), 430, 460, 420);
        dialog.AddComponent<LifeNoticePresenter>();
        Keys(dialog, view.OkButton, view.OkButton);
    }

    /// <summary>The bottom banner's place, shown whatever screen is up; the network draws the banner over the band.</summary>
    private static void BuildBannerStrip()
    {
        var canvas = new GameObject(BannerCanvasName, ui: true);
        canvas.AddComponent<Canvas>().SortOrder = BannerSortOrder;
        canvas.RectTransform!.Stretch();
        var label = Label(canvas, "AdLabel", "", 540, 1736, 240, 44, size: 36);
        label.GameObject.AddComponent<AdBannerView>().Label = label;
        var marker = Label(canvas, "AdTestMode", "TEST MODE", 900, 1736, 300, 48, size: 36, bold: true, color: Rgba.Hex("#C0392B"));
        marker.GameObject.AddComponent<AdTestModeView>();
        var banner = Box(canvas, "Banner", 540, 1840, 1080, 160).AddComponent<Image>();
        banner.Color = Rgba.Hex("#EFE3CC");
        banner.RaycastTarget = false;
    }
}
