/*
 * Builds the dialogs and overlays that must stay visible over a running match, each group on a
 * canvas with its own sort order. Build creates the objects and fills the views, and
 * InstallBindings then looks the components up in the scene and registers them, so it has to come
 * second. The error and maintenance presenters are also registered under interfaces, which lets
 * other code raise those notices without knowing the dialogs. Texts that change start empty, and
 * the error and maintenance dialogs share one builder for their card.
 */
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Dialogs;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Lives;
using MofuruReversi.Framework.Ui;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using static MofuruReversi.Scenes.DialogFactory;
using static MofuruReversi.Scenes.SceneBindings;
using static MofuruReversi.Framework.Ui.UiFactory;

namespace MofuruReversi.Scenes;

/// <summary>
/// What the online side shows over everything else: the wait dialog and the loading indicator,
/// the notice, error and maintenance dialogs (above the match and its menus), the developer
/// overlays, and the scene's background-time keeper.
/// </summary>
public sealed class NoticeScenePart : IScenePart
{
    /// <summary>
    /// The lowest of the four, yet still above the match menus at 200. The order rises from wait to
    /// developer overlays, so a notice covers a wait dialog that is still open.
    /// </summary>
    public const int WaitSortOrder = 250;
    public const int IndicatorSortOrder = 260;
    public const int NoticeSortOrder = 300;
    public const int DeveloperSortOrder = 400;

    private const float NarrowButton = 420;

    public void Build(Scene scene, GameAppOptions options)
    {
        BuildWaitDialog(CanvasRoot("WaitCanvas", WaitSortOrder));
        BuildLoadingIndicator(CanvasRoot("IndicatorCanvas", IndicatorSortOrder));
        var notices = CanvasRoot("NoticeCanvas", NoticeSortOrder);
        BuildNoticeDialog(notices);
        BuildErrorDialog(notices);
        BuildMaintenanceDialog(notices);
        BuildDeveloperOverlays(CanvasRoot("DeveloperCanvas", DeveloperSortOrder));
        // These two are plain scene objects with no visible parts built here, and InstallBindings
        // does not register them.
        new GameObject("DebugClient").AddComponent<DebugClient>();
        new GameObject("NotPlayingGameTime").AddComponent<NotPlayingGameTime>();
    }

    public void InstallBindings(IServiceCollection services, Scene scene)
    {
        Bind<WaitDialogView>(services, scene);
        Bind<WaitDialogPresenter>(services, scene);
        Bind<LoadingIndicator>(services, scene);
        Bind<TegaruNoticeDialogView>(services, scene);
        Bind<TegaruNoticeDialogPresenter>(services, scene);
        Bind<ErrorDialogView>(services, scene);
        // Registers the dialog's own presenter under the interface, so whoever reports a lost
        // connection reaches the object that is in the scene.
        services.AddSingleton<IConnectionLossNotice>(Bind<ErrorDialogPresenter>(services, scene));
        Bind<MaintenanceDialogView>(services, scene);
        services.AddSingleton<IMaintenanceNotice>(Bind<MaintenanceDialogPresenter>(services, scene));
        Bind<NetworkStatusView>(services, scene);
        Bind<NetworkStatusPresenter>(services, scene);
        Bind<DebugGamePresenter>(services, scene);
    }

    private static void BuildWaitDialog(GameObject canvas)
    {
        var dialog = Dialog(canvas, "WaitDialog", 900, 520, out var card);
        var view = dialog.AddComponent<WaitDialogView>();
        view.ContentText = Label(card, "ContentText", "", 450, 180, 800, 200, maxLines: 3);
        view.OkButton = PillButton(card, "OkButton", Localize.Tr("OK"), 450, 410, NarrowButton);
        dialog.AddComponent<WaitDialogPresenter>();
        // Esc and Enter both press OK, the one button of the dialog.
        Keys(dialog, view.OkButton, view.OkButton);
    }

    /// <summary>A strip low on the screen, clear of the dialog cards; it takes no clicks.</summary>
    private static void BuildLoadingIndicator(GameObject canvas)
    {
        var strip = Box(canvas, "LoadingIndicator", Canvas.ReferenceWidth / 2, 1560, 760, 170);
        var pill = strip.AddComponent<Image>();
        pill.Color = Rgba.White.WithAlpha(0.92f);
        pill.CornerRadius = 60;
        // Part of what lets clicks through: without it the pill would catch those meant for the
        // screen underneath.
        pill.RaycastTarget = false;
        var indicator = strip.AddComponent<LoadingIndicator>();
        // Both pictures take the same spot and are added in order, 0 and then 1. Each covers 35 to
        // 155 of the strip, and the text begins at 170.
        indicator._images.Add(Picture(strip, "Image0", SpriteNames.Loading0, 95, 85, 120, 120));
        indicator._images.Add(Picture(strip, "Image1", SpriteNames.Loading1, 95, 85, 120, 120));
        // English readers get a second line under the status; Japanese readers the status alone, in the middle.
        bool english = Localize.GetDeviceLanguage() != Localization.Japanese;
        // The strip is 170 high, so 85 is its middle. At 62 the status covers 27 to 97, which
        // leaves room for the English line from 100 to 150.
        indicator._displayText = Label(strip, "DisplayText", "", 440, english ? 62 : 85, 540, 70, bold: true, align: TextAlign.MiddleLeft);
        indicator._englishLine = Label(strip, "EnglishLine", "", 440, 125, 540, 50, size: SmallSize, align: TextAlign.MiddleLeft);
        // Off at first for English readers as well, while there is no text for it.
        indicator._englishLine.GameObject.SetActive(false);
        strip.SetActive(false);
    }

    private static void BuildNoticeDialog(GameObject canvas)
    {
        var dialog = Dialog(canvas, "NoticeDialog", 900, 600, out var card);
        var view = dialog.AddComponent<TegaruNoticeDialogView>();
        view.CaptionText = Label(card, "CaptionText", "", 450, 90, 800, 90, size: TitleSize, bold: true);
        view.ContentText = Label(card, "ContentText", "", 450, 260, 800, 200, maxLines: 3);
        // OK covers 240 to 660 in the same row where Yes covers 70 to 410 and No 490 to 830. A
        // notice can therefore show either OK alone or the pair, and the presenter has to hide the
        // others.
        view.OkButton = PillButton(card, "OkButton", Localize.Tr("OK"), 450, 490, NarrowButton);
        view.YesButton = PillButton(card, "YesButton", Localize.Tr("はい"), 240, 490, 340);
        view.NoButton = PillButton(card, "NoButton", Localize.Tr("いいえ"), 660, 490, 340, primary: false);
        dialog.AddComponent<TegaruNoticeDialogPresenter>();
        // The presenter points the keys at the buttons each notice shows.
        Keys(dialog, back: null);
    }

    /// <summary>The error and maintenance dialogs' shared card: a caption, the message with its English line, and OK.</summary>
    private static GameObject MessageDialog(GameObject canvas, string name, string caption, out Text content, out Text english, out Button ok)
    {
        // The card stays inside this method. Callers get the dialog to add their view and
        // presenter to, and the three controls through the out parameters.
        var dialog = Dialog(canvas, name, 900, 600, out var card);
        Label(card, "CaptionText", Localize.Tr(caption), 450, 90, 800, 90, size: TitleSize, bold: true);
        // Covers 150 to 330 of the card, which keeps three lines of message clear of the English
        // line at 385.
        content = Label(card, "ContentText", "", 450, 240, 800, 180, maxLines: 3);
        english = EnglishLine(card, 385, 800);
        ok = PillButton(card, "OkButton", Localize.Tr("OK"), 450, 500, NarrowButton);
        return dialog;
    }

    private static void BuildErrorDialog(GameObject canvas)
    {
        // The caption is passed as a translation key and translated in MessageDialog, so it must
        // not be translated here first.
        var dialog = MessageDialog(canvas, "ErrorDialog", "エラー", out var content, out var english, out var ok);
        var view = dialog.AddComponent<ErrorDialogView>();
        (view.ContentText, view.EnglishLine, view.OkButton) = (content, english, ok);
        // Added once the view has its texts and button, so the presenter finds them in place.
        dialog.AddComponent<ErrorDialogPresenter>();
        Keys(dialog, view.OkButton, view.OkButton);
    }

    private static void BuildMaintenanceDialog(GameObject canvas)
    {
        var dialog = MessageDialog(canvas, "MaintenanceDialog", "メンテナンス", out var content, out var english, out var ok);
        var view = dialog.AddComponent<MaintenanceDialogView>();
        (view.ContentText, view.EnglishLine, view.OkButton) = (content, english, ok);
        dialog.AddComponent<MaintenanceDialogPresenter>();
        // Its OK does nothing, but the keys must stop here like the clicks do, not reach the dialogs under it.
        Keys(dialog, back: null, forward: view.OkButton);
    }

    private static void BuildDeveloperOverlays(GameObject canvas)
    {
        // Covers 20 to 480 across, with its texts aligned left. The game overlay below covers 600
        // to 1060 at the same height and is aligned right, so the two keep apart.
        var status = Box(canvas, "NetworkStatus", 250, 210, 460, 120);
        var statusView = status.AddComponent<NetworkStatusView>();
        statusView.RemoteHostName = Label(status, "RemoteHostName", "", 230, 30, 440, 50, size: SmallSize, align: TextAlign.MiddleLeft);
        statusView.NetworkStatus = Label(status, "NetworkStatus", "", 230, 85, 440, 50, size: SmallSize, align: TextAlign.MiddleLeft);
        status.AddComponent<NetworkStatusPresenter>();

        var game = Box(canvas, "DebugGame", 830, 210, 460, 120);
        // Has no view of its own: the presenter holds the two texts itself, so it is the one
        // component to bind for this overlay.
        var debug = game.AddComponent<DebugGamePresenter>();
        debug.DebugText = Label(game, "DebugText", "", 230, 30, 440, 50, size: SmallSize, align: TextAlign.MiddleRight);
        debug.SeedText = Label(game, "SeedText", "", 230, 85, 440, 50, size: SmallSize, align: TextAlign.MiddleRight);
    }
}
