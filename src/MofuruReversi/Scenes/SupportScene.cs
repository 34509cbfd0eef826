/*
 * Builds the support screen in layers, with the background, the main buttons and the dialogs on
 * canvases that each have their own sort order. Build creates the objects and hands buttons and
 * labels to view and presenter components through their properties; what a click does is left to
 * those components. The private helpers each add one dialog to the dialog canvas. InstallBindings
 * looks the components up in the scene and registers them as singletons, so Build has to have run
 * first.
 */
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Dialogs;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Framework.Support;
using MofuruReversi.Framework.Ui;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using R3;
using static MofuruReversi.Scenes.DialogFactory;
using static MofuruReversi.Framework.Ui.UiFactory;

namespace MofuruReversi.Scenes;

/// <summary>
/// The support screen, a scene of its own: statistics, developer information, the web pages
/// (inquiry form, licence, privacy policy), saving the screen, and back to the title.
/// </summary>
public sealed class SupportScene : SceneContent
{
    public const string SceneName = SupportSceneButton.SupportSceneName;
    public const string ScenePath = "Mirelo/Scenes/SupportScene";
    public const string CanvasName = "SupportCanvas";

    private const float W = Canvas.ReferenceWidth;
    private const float ButtonWidth = 720;
    /// <summary>
    /// FirstRow is a canvas coordinate. With a pitch of 150 the six rows have their centres at 640,
    /// 790, 940, 1090, 1240 and 1390, above the pair of buttons at 1560.
    /// </summary>
    private const float FirstRow = 640, RowPitch = 150;

    private readonly GameAppOptions _options;

    public SupportScene(GameAppOptions options) => _options = options;

    public override string Name => SceneName;

    public override string? Path => ScenePath;

    public override void Build(Scene scene)
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        var background = CanvasRoot("Background", MenuScenePart.BackgroundSortOrder);
        var paper = background.AddComponent<Image>();
        paper.Sprite = SpriteNames.Background;
        paper.PreserveAspect = false;
        paper.RaycastTarget = false;

        var canvas = CanvasRoot(CanvasName, MenuScenePart.TitleSortOrder);
        var root = Stretch(canvas, "Support");
        Label(root, "TitleText", Localize.Tr("サポート"), W / 2, 170, 900, 120, size: 96, bold: true);
        Picture(root, "Mofuru", SpriteNames.Mofuru, W / 2, 400, 300, 300).GameObject.AddComponent<MascotBob>();

        var view = root.AddComponent<SupportSceneView>();
        // The box is 1000 high around 1100, so its top edge is at 600 on the canvas; that is the
        // 600 that Row subtracts to turn FirstRow into a position inside the box (640 becomes 40).
        // Moving or resizing the box means changing that number too.
        var rows = Box(root, "Buttons", W / 2, 1100, W, 1000);
        int row = 0;
        // Each call takes the next place, because row goes up by one as the position is worked
        // out. The order of the calls below is therefore the order on screen, and a row put in
        // between pushes the later ones down by 150.
        Button Row(string name, string key, bool primary = false) =>
            PillButton(rows, name, Localize.Tr(key), W / 2, FirstRow - 600 + RowPitch * row++, ButtonWidth, primary);
        view.StatsButton = Row("StatsButton", "せいせき", primary: true);
        view.DeveloperButton = Row("DeveloperButton", "開発者情報", primary: true);
        view.SupportButton = Row("SupportButton", "お問い合わせ");
        view.LicenseButton = Row("LicenseButton", "ライセンス");
        view.PrivacyButton = Row("PrivacyButton", "プライバシーポリシー");
        view.SoundSettingsButton = Row("SoundSettingsButton", "サウンド設定");

        // Share and Back are both 420 wide, centred at 300 and 780 on the 1080 canvas: they cover
        // 90 to 510 and 570 to 990, with equal margins of 90 and a gap of 60.
        var share = PillButton(root, "ShareButton", Localize.Tr("画面をほぞん"), 300, 1560, 420, primary: false);
        // Under both buttons, wide enough for the whole path of the saved picture.
        var shareDone = Label(root, "ShareDoneText", "", W / 2, 1680, 980, 100, size: SmallSize, maxLines: 2);
        var sns = share.GameObject.AddComponent<ShareSNSButton>();
        sns.button = share;
        sns.DoneText = shareDone;
        sns.DataFolder = _options.DataDirectory;
        view.BackButton = PillButton(root, "BackButton", Localize.Tr("もどる"), 780, 1560, 420, primary: false);
        root.AddComponent<SupportScenePresenter>();

        var dialogs = CanvasRoot("DialogCanvas", MenuScenePart.DialogSortOrder);
        MenuScenePart.BuildStats(dialogs);
        BuildDeveloperInfo(dialogs);
        // A lambda and not a value: FontsInUse of the options is called when the presenter invokes
        // it, not while the scene is being built.
        BuildDocumentReader(dialogs).FontsInUse = () => _options.FontsInUse();
        BuildLinkNotice(dialogs);
        SoundSettingsScenePart.BuildDialog();

        Keys(root, view.BackButton);
        root.GetRequiredComponent<DialogKeys>().FocusFirst = true;
        new GameObject("DialogKeyRouter").AddComponent<DialogKeyRouter>();
    }

    public override void InstallBindings(IServiceCollection services, Scene scene)
    {
        // If a component is missing from the scene, the lookup gives null and AddSingleton throws
        // ArgumentNullException, so a part dropped from Build shows up here and not at its first
        // use.
        services.AddSingleton(scene.FindComponent<StatsPresenter>()!);
        services.AddSingleton(scene.FindComponent<DeveloperInfoView>()!);
        services.AddSingleton(scene.FindComponent<DeveloperInfoPresenter>()!);
        services.AddSingleton(scene.FindComponent<SupportSceneView>()!);
        services.AddSingleton(scene.FindComponent<SupportScenePresenter>()!);
        services.AddSingleton(scene.FindComponent<DocumentDialogPresenter>()!);
        services.AddSingleton(scene.FindComponent<LinkNoticePresenter>()!);
        SoundSettingsScenePart.Bind(services, scene);
    }

    /// <summary>"No browser opened": the page's address and a button that copies it.</summary>
    private static void BuildLinkNotice(GameObject canvas)
    {
        var dialog = Dialog(canvas, "LinkNotice", 900, 720, out var card);
        const float cx = 450;
        CardTitle(card, "ブラウザがひらけません");
        Label(card, "MessageText", Localize.Tr("このアドレスをブラウザでひらいてね"), cx, 220, 840, 80);
        var notice = dialog.AddComponent<LinkNoticePresenter>();
        notice.AddressText = Label(card, "AddressText", "", cx, 340, 820, 110, size: 40, bold: true, maxLines: 2);
        notice.CopyButton = PillButton(card, "CopyButton", Localize.Tr(LinkNoticePresenter.CopyKey), cx, 480, 600);
        notice.CloseButton = PillButton(card, "CloseButton", Localize.Tr("とじる"), cx, 620, 420, primary: false);
        Keys(dialog, notice.CloseButton, notice.CopyButton);
    }

    /// <summary>
    /// Thirty-two rows of 40 make an area 1280 high, from 190 down to 1470. The position label
    /// follows it at 1530, but the buttons stand at a fixed 1650: with 36 rows the area would end
    /// at 1630 and the label would land at 1690, level with them.
    /// </summary>
    private const int DocumentRows = 32;
    private const float DocumentRowPitch = 40, DocumentTop = 190;

    /// <summary>
    /// The reader for the licences and the privacy policy: the title, a text area of fixed rows
    /// (wheel, drag and keys scroll it), the position, Close and, for the privacy policy, its web page.
    /// </summary>
    private static DocumentDialogPresenter BuildDocumentReader(GameObject canvas)
    {
        var dialog = Dialog(canvas, "Document", 1000, 1760, out var card);
        const float cx = 500;
        var title = CardTitle(card, "ライセンス");
        var area = Box(card, "TextArea", cx, DocumentTop + DocumentRows * DocumentRowPitch / 2, 940, DocumentRows * DocumentRowPitch);
        // Clear, but it takes the pointer: a press anywhere on the text starts a drag.
        area.AddComponent<Image>().Color = Rgba.Transparent;
        var body = area.AddComponent<ScrollingText>();
        body.RowPitch = DocumentRowPitch;
        // Rows go into the list from top to bottom. The half pitch centres each label in its own
        // strip: row 0 at 20, row 1 at 60, row 31 at 1260.
        for (int i = 0; i < DocumentRows; i++)
            body.Rows.Add(Label(area, "Line" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture), "", 470,
                DocumentRowPitch * (i + 0.5f), 920, DocumentRowPitch, size: 30, align: TextAlign.MiddleLeft));
        body.Position = Label(card, "PositionText", "", cx, DocumentTop + DocumentRows * DocumentRowPitch + 60, 600, 50, size: 30,
            color: Rgba.Hex("#8A6A55"));
        var web = PillButton(card, "WebButton", Localize.Tr("ウェブでひらく"), 270, 1650, 420, primary: false);
        var close = PillButton(card, "CloseButton", Localize.Tr("とじる"), 730, 1650, 420, primary: false);
        var presenter = dialog.AddComponent<DocumentDialogPresenter>();
        presenter.Title = title;
        presenter.Body = body;
        presenter.CloseButton = close;
        presenter.WebButton = web;
        Keys(dialog, close, close);
        // The conditions run left to right, so a key pressed with Control, or one of the four
        // named keys, makes the handler return false without calling body.OnKey. For other keys
        // the answer is whatever OnKey returns.
        var keys = dialog.GetRequiredComponent<DialogKeys>();
        // The arrows (up and down), the page keys, Space, Home and End scroll; Tab, left and right move the
        // focus ring between the buttons and Enter presses the focused one (Close when the text opens).
        keys.FirstKeys = key => !key.Control && key.Key is not (GameKey.Left or GameKey.Right or GameKey.Tab or GameKey.Enter) && body.OnKey(key);
        return presenter;
    }

    /// <summary>Who makes the game, with the privacy policy and the licence a tap away.</summary>
    private static void BuildDeveloperInfo(GameObject canvas)
    {
        var dialog = Dialog(canvas, "DeveloperInfo", 900, 940, out var card);
        const float cx = 450;
        CardTitle(card, "開発者情報");
        Label(card, "Team", Localize.Tr("もふるリバーシ 開発チーム"), cx, 230, 800, 80);
        Label(card, "Contact", Localize.Tr("ご意見・ご感想はサポート画面のお問い合わせからどうぞ。"), cx, 360, 800, 140, size: SmallSize, maxLines: 3);
        var privacy = PillButton(card, "PrivacyPolicyButton", Localize.Tr("プライバシーポリシー"), cx, 510, 600, primary: false);
        // The click is not wired up here: a component on the button's own object gets a reference
        // to it, and the licence button below is set up the same way.
        privacy.GameObject.AddComponent<PrivacyPolicyButton>().privacyPolicyButton = privacy;
        var license = PillButton(card, "LicenseButton", Localize.Tr("ライセンス"), cx, 660, 600, primary: false);
        license.GameObject.AddComponent<LicenseButton>().licenseButton = license;
        var close = PillButton(card, "CloseButton", Localize.Tr("とじる"), cx, 830, 420, primary: false);
        dialog.AddComponent<DeveloperInfoView>().CloseButton = close;
        dialog.AddComponent<DeveloperInfoPresenter>();
        Keys(dialog, close, close);
    }
}
