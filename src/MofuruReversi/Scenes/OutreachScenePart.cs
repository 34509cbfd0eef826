using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Dialogs;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Support;
using MofuruReversi.Framework.Ui;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using static MofuruReversi.Scenes.DialogFactory;
using static MofuruReversi.Framework.Ui.UiFactory;
using OwnAdClient = MofuruReversi.Framework.HouseAds.HttpClient;

namespace MofuruReversi.Scenes;

/// <summary>
/// What connects the player with the maker: the title's support button, the review prompt and
/// the house ad that may come up at launch, on a canvas above the menus.
/// </summary>
public sealed class OutreachScenePart : IScenePart
{
    public const int SortOrder = 300;
    public const string CanvasName = "OutreachCanvas";

    private const float W = Canvas.ReferenceWidth;

    public void Build(Scene scene, GameAppOptions options)
    {
        BuildSupportButton(scene);
        var canvas = CanvasRoot(CanvasName, SortOrder);
        var review = new GameObject("Review").AddComponent<Review>();
        review._androidReviewDialogPresenter = BuildReviewDialog(canvas);
        BuildHouseAd(canvas).GetRequiredComponent<OwnAdClient>()._review = review;
    }

    public void InstallBindings(IServiceCollection services, Scene scene)
    {
        services.AddSingleton(scene.FindComponent<Review>()!);
        services.AddSingleton(scene.FindComponent<AndroidReviewDialogPresenter>()!);
        services.AddSingleton(scene.FindComponent<OwnAdClient>()!);
    }

    /// <summary>A round "?" at the title's top right, shown and hidden with the title.</summary>
    private static void BuildSupportButton(Scene scene)
    {
        var title = scene.FindComponent<MofuruReversiTitlePresenter>()
            ?? throw new InvalidOperationException("the menus build before the support button");
        var canvas = title.GameObject.Parent!;
        var icon = Picture(canvas, "SupportButton", SpriteNames.IconSupport, W - 90, 80, 120, 120);
        icon.RaycastTarget = true;
        icon.CornerRadius = 60; // the round picture's own shape, for hit tests and the layout checks
        var button = icon.GameObject.AddComponent<Button>();
        icon.GameObject.AddComponent<SupportSceneButton>().supportSceneButton = button;
        title.SupportButton = icon.GameObject;
        // Last in the title's focus ring, after the hearts' "+".
        title.GameObject.GetRequiredComponent<DialogKeys>().Ring!.Add(button);
    }

    private static AndroidReviewDialogPresenter BuildReviewDialog(GameObject canvas)
    {
        var dialog = Dialog(canvas, "ReviewDialog", 920, 1080, out var card);
        const float cx = 460;
        CardTitle(card, "レビューのおねがい");
        Picture(card, "Mofuru", SpriteNames.MofuruHappy, cx, 280, 220, 220);
        Label(card, "MessageText", Localize.Tr("もふるリバーシを楽しんでいただけたら、ストアでレビューをお願いします。"),
            cx, 505, 820, 200, maxLines: 3, size: 44);
        var view = dialog.AddComponent<AndroidReviewDialogView>();
        view.ReviewButton = PillButton(card, "ReviewButton", Localize.Tr("レビューする"), cx, 680, 720);
        view.RequestButton = PillButton(card, "RequestButton", Localize.Tr("ご意見・ご要望を送る"), cx, 820, 720, primary: false);
        view.NotReviewButton = PillButton(card, "NotReviewButton", Localize.Tr("レビューしない"), cx, 960, 420, primary: false);
        var presenter = dialog.AddComponent<AndroidReviewDialogPresenter>();
        // The ring starts on "no": a key meant for the title must not open the store page.
        Keys(dialog, view.NotReviewButton, view.NotReviewButton);
        return presenter;
    }

    /// <summary>
    /// The house ad: a touch guard and the dialog under one object that the answer switches off;
    /// the developer button sits beside it so it still works afterwards.
    /// </summary>
    private static GameObject BuildHouseAd(GameObject canvas)
    {
        var root = Stretch(canvas, "OwnAd");
        var guard = TouchBlocker(root, "TouchGuard");
        guard.Color = Dim;
        var dialog = Stretch(root, "Dialog");
        var card = Box(dialog, "Card", W / 2, Canvas.ReferenceHeight / 2, 920, 1100);
        var image = card.AddComponent<Image>();
        image.Color = Rgba.White;
        image.CornerRadius = CardRadius;
        image.ShadowOffset = 8;
        image.ShadowColor = Rgba.Black.WithAlpha(0.2f);
        dialog.AddComponent<DialogAppear>().Card = card;
        const float cx = 460;

        var client = root.AddComponent<OwnAdClient>();
        var remote = Label(card, "DebugRemoteText", "", 140, 40, 240, 44, size: 28, color: Rgba.Hex("#9A8A7C"), align: TextAlign.MiddleLeft);
        remote.GameObject.SetActive(false);
        client._debugRemoteText = remote;
        var frame = Box(card, "Picture", cx, 330, 840, 472).AddComponent<Image>();
        frame.Color = Rgba.Hex("#F3E2C4");
        frame.CornerRadius = 20;
        frame.RaycastTarget = false;
        client._image = Picture(frame.GameObject, "Image", null, 420, 236, 840, 472);
        client._titleText = Label(card, "TitleText", "", cx, 650, 840, 110, size: 56, bold: true, maxLines: 0);
        client._descriptionText = Label(card, "DescriptionText", "", cx, 800, 840, 170, size: 40, maxLines: 0);
        var yes = PillButton(card, "YesButton", "", 240, 990, 400);
        var no = PillButton(card, "NoButton", "", 680, 990, 400, primary: false);
        client._yesButton = yes;
        client._noButton = no;
        client._yesButtonText = yes.GameObject.Find("Label")!.GetRequiredComponent<Text>();
        client._noButtonText = no.GameObject.Find("Label")!.GetRequiredComponent<Text>();
        client._dialog = dialog;
        client._touchGuardPanel = guard.GameObject;
        // The ring starts on "no": the ad comes up on its own, and a key meant for the title must not open a page.
        Keys(dialog, no, no);

        var debug = PillButton(canvas, "DebugRequestButton", Localize.Tr("広告をもう一度"), 250, 1700, 440, primary: false);
        debug.GameObject.SetActive(false);
        client._debugRequestButton = debug;
        return root;
    }
}
