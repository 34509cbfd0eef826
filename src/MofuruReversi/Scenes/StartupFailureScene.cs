/*
 * Builds a full-screen canvas with a card that gives the failure's message in the chosen language,
 * and ends in one action, quit, which the button and the keyboard both call. Build makes the whole
 * tree in one pass; QuitKeys then listens for the keys. The title and button texts are picked by
 * comparing language with Japanese, so every other value gets the English ones.
 */
using MofuruReversi.Framework.Save;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Ui;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Scenes;

/// <summary>
/// What the window shows when the game cannot start: the reason on a card, and a button (or
/// Enter or Esc) that closes the window. Nothing here reads or writes the save files.
/// </summary>
public sealed class StartupFailureScene(StartupFailureException failure, string language, Action quit) : SceneContent
{
    public const string SceneName = "StartupFailureException";
    /// <summary>
    /// Spells out the object names that Build gives the canvas, the card and the button, so
    /// renaming one there means changing its path here too.
    /// </summary>
    public const string CardPath = "FailureCanvas/Card";
    public const string QuitButtonPath = CardPath + "/QuitButton";

    public override string Name => SceneName;

    public override void Build(Scene scene)
    {
        bool japanese = language == Localization.Japanese;
        var root = DialogFactory.CanvasRoot("FailureCanvas", 0);
        var paper = UiFactory.Stretch(root, "Background").AddComponent<Image>();
        paper.Sprite = SpriteNames.Background;
        paper.PreserveAspect = false;
        paper.RaycastTarget = false;
        const float w = 920, h = 720;
        var card = UiFactory.Box(root, "Card", Canvas.ReferenceWidth / 2, Canvas.ReferenceHeight / 2, w, h);
        var image = card.AddComponent<Image>();
        image.Color = Rgba.White;
        image.CornerRadius = DialogFactory.CardRadius;
        image.ShadowOffset = 8;
        image.ShadowColor = Rgba.Black.WithAlpha(0.2f);
        UiFactory.Label(card, "Title", japanese ? "ゲームを始められませんでした" : "The game could not start",
            w / 2, 100, w - 80, 90, DialogFactory.TitleSize * 0.9f, bold: true);
        UiFactory.Label(card, "Message", failure.In(language), w / 2, 330, w - 100, 300, 40, maxLines: 6);
        var button = UiFactory.PillButton(card, "QuitButton", japanese ? "閉じる" : "Close", w / 2, h - 120, 480);
        button.OnClick.Subscribe(_ => quit()).AddTo(button);
        root.AddComponent<QuitKeys>().Quit = quit;
    }

    /// <summary>Enter or Esc closes the window too.</summary>
    private sealed class QuitKeys : Component
    {
        /// <summary>
        /// Build sets this only after AddComponent returns, so it starts as a no-op; the key
        /// handler reads it at each press and picks up the later value.
        /// </summary>
        public Action Quit { get; set; } = static () => { };

        protected internal override void Awake() =>
            Host.Input.OnKey.Subscribe(k => { if (k.Key is GameKey.Enter or GameKey.Escape) Quit(); }).AddTo(this);
    }
}
