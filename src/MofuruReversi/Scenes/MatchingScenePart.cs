/*
 * Builds three dialogs in code as component trees and then registers their views and presenters
 * for injection. Each builder makes a card, fills a view with its controls and adds the presenter
 * to the same object. Build has to run before InstallBindings, because the bindings are looked up
 * in the scene that Build has filled. The dialogs share one canvas, which is found by name or made
 * on first use.
 */
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Dialogs;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Ui;
using MofuruReversi.Platform;
using static MofuruReversi.Scenes.DialogFactory;
using static MofuruReversi.Scenes.SceneBindings;
using static MofuruReversi.Framework.Ui.UiFactory;

namespace MofuruReversi.Scenes;

/// <summary>
/// Finding an online opponent: the matching dialog (random, create a room, enter a room), the
/// random-matching wait with its mascot, and the time-out notice that offers an offline game.
/// They sit on a canvas over the menus' dialogs.
/// </summary>
public sealed class MatchingScenePart : IScenePart
{
    public const string CanvasName = "OnlineDialogCanvas";
    /// <summary>
    /// Above the menus' dialogs at 100 and below the match menus at 200, as MenuScenePart sets
    /// them.
    /// </summary>
    public const int SortOrder = 110;

    private const float WideButton = 720;
    private const float NarrowButton = 420;

    public void Build(Scene scene, GameAppOptions options)
    {
        var canvas = OnlineCanvas(scene);
        BuildMatchingDialog(canvas);
        // The builder returns its presenter so that the time limit from the options, in
        // milliseconds, can be set on it here.
        BuildWaitRandomMatching(canvas).timeoutTimeMSec = options.RandomMatchingTimeoutMilliseconds;
        BuildTimeout(canvas);
    }

    /// <summary>The online dialogs' canvas, made by whichever part builds first.</summary>
    internal static GameObject OnlineCanvas(Scene scene) => scene.Find(CanvasName) ?? CanvasRoot(CanvasName, SortOrder);

    public void InstallBindings(IServiceCollection services, Scene scene)
    {
        Bind<MatchingDialogView>(services, scene);
        Bind<MatchingDialogPresenter>(services, scene);
        Bind<WaitRandomMatchingDialogView>(services, scene);
        Bind<WaitRandomMatchingDialogPresenter>(services, scene);
        Bind<TimeoutRandomMatchingDialogView>(services, scene);
        Bind<TimeoutRandomMatchingDialogPresenter>(services, scene);
        Bind<JankenImagesContainer>(services, scene);
    }

    private static void BuildMatchingDialog(GameObject canvas)
    {
        var dialog = Dialog(canvas, "MatchingDialog", 900, 940, out var card);
        // Half of the card's width of 900, so each control placed with it is centred.
        const float cx = 450;
        CardTitle(card, "オンラインたいせん");
        var view = dialog.AddComponent<MatchingDialogView>();
        view.RandomMatchingButton = PillButton(card, "RandomMatchingButton", Localize.Tr("ランダムマッチ"), cx, 260, WideButton);
        view.CreateRoomButton = PillButton(card, "CreateRoomButton", Localize.Tr("ルームをつくる"), cx, 410, WideButton);
        view.EnterRoomButton = PillButton(card, "EnterRoomButton", Localize.Tr("ルームにはいる"), cx, 560, WideButton);
        Label(card, "Hint", Localize.Tr("ルームをつくると、ともだちとあそべます"), cx, 690, 800, 70, size: SmallSize);
        view.BackButton = PillButton(card, "BackButton", Localize.Tr("もどる"), cx, 830, NarrowButton, primary: false);
        // Added after the view's buttons are assigned, so the presenter cannot meet a view that is
        // still half filled.
        dialog.AddComponent<MatchingDialogPresenter>();
        Keys(dialog, view.BackButton, view.RandomMatchingButton);
    }

    private static WaitRandomMatchingDialogPresenter BuildWaitRandomMatching(GameObject canvas)
    {
        var dialog = Dialog(canvas, "WaitRandomMatchingDialog", 900, 680, out var card, centerY: 860);
        const float cx = 450;
        var mascots = Box(card, "Mascot", cx, 250, 320, 320);
        var janken = mascots.AddComponent<JankenImagesContainer>();
        // The three pictures fill the same 320 by 320 box, one on top of another. They are added
        // in the order of this array, so code that picks a picture by index depends on that order.
        foreach (var (name, sprite) in new[] { ("Mofuru", SpriteNames.Mofuru), ("MofuruHappy", SpriteNames.MofuruHappy), ("MofuruSad", SpriteNames.MofuruSad) })
            janken.images.Add(Picture(mascots, name, sprite, 160, 160, 320, 320));
        var view = dialog.AddComponent<WaitRandomMatchingDialogView>();
        view.ContentText = Label(card, "ContentText", "", cx, 490, 800, 90, bold: true);
        // The English line at 585 and the OK button at 600 take up the same stretch of the card,
        // so they must not show together.
        view.EnglishLine = EnglishLine(card, 585, 800);
        // Switched off by its presenter: the wait cannot be cancelled.
        view.OkButton = PillButton(card, "OkButton", Localize.Tr("OK"), cx, 600, NarrowButton);
        return dialog.AddComponent<WaitRandomMatchingDialogPresenter>();
    }

    private static void BuildTimeout(GameObject canvas)
    {
        var dialog = Dialog(canvas, "TimeoutRandomMatchingDialog", 900, 640, out var card);
        const float cx = 450;
        CardTitle(card, "じかんぎれ");
        // The computer's level is written into the translation key itself, so another level means
        // a new key in the translations too.
        Label(card, "ContentText", Localize.Tr("対戦相手が見つかりませんでした。かわりにコンピュータ（レベル3）とたいせんしよう"), cx, 290, 800, 180, maxLines: 3);
        var view = dialog.AddComponent<TimeoutRandomMatchingDialogView>();
        view.OkButton = PillButton(card, "OkButton", Localize.Tr("OK"), cx, 520, NarrowButton);
        dialog.AddComponent<TimeoutRandomMatchingDialogPresenter>();
        // There is no back button for the keys, so OK is their one way out.
        Keys(dialog, back: null, forward: view.OkButton);
    }
}
