using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Framework.Support;
using MofuruReversi.Framework.Ui;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// The in-game reader for the licences and the privacy policy: a card with the title, the
/// scrolling text and Close; the privacy policy also offers its web page for when a browser is there.
/// </summary>
public sealed class DocumentDialogPresenter : Component
{
    /// <summary>Columns a text row holds at the reader's type size (see <see cref="TextWrap"/>).</summary>
    public const int Columns = 68;

    private IUrlOpener _opener = null!;
    private SupportLinks _links = null!;
    private DocumentKind _kind;
    private SoundPort _sound = null!;

    public Text Title { get; set; } = null!;

    public ScrollingText Body { get; set; } = null!;

    public Button CloseButton { get; set; } = null!;

    public Button WebButton { get; set; } = null!;

    /// <summary>The system fonts the game draws with ("family (file)"), as the window found them.</summary>
    public Func<IReadOnlyList<string>> FontsInUse { get; set; } = static () => Array.Empty<string>();

    public DocumentKind Kind => _kind;

    private void Construct(IUrlOpener opener, SupportLinks links, SoundPort sound)
    {
        _sound = sound;
        _opener = opener;
        _links = links;
        CloseButton.OnClick.Subscribe(_ => Hide()).AddTo(this);
        WebButton.OnClick.Subscribe(_ =>
        {
            _sound.PlaySE(SoundConstants.SE_TapButton);
            WebPage.OpenAsync(_opener, _links.PrivacyPolicyUrl, Logger);
        }).AddTo(this);
    }

    public void Show(DocumentKind kind)
    {
        _kind = kind;
        bool japanese = Localize.GetDeviceLanguage() == Localization.Japanese;
        string text;
        if (kind == DocumentKind.Licences)
        {
            Title.Value = Localize.Tr("ライセンス");
            text = GameDocuments.Licences(FontsInUse(), Localize.Tr("このゲームがつかっているソフトウェアと、そのライセンスです。"),
                Localize.Tr("このコンピュータのフォント（ゲームには入っていません）:"), Localize.Tr("ライセンスの一覧が見つかりません。"));
        }
        else
        {
            Title.Value = Localize.Tr("プライバシーポリシー");
            text = GameDocuments.Privacy(japanese, _links.PrivacyPolicyUrl, Localize.Tr("プライバシーポリシーが見つかりません。"));
        }
        WebButton.GameObject.SetActive(kind == DocumentKind.Privacy && _links.PrivacyPolicyUrl.Length > 0);
        GameObject.SetActive(true);
        Body.SetLines(TextWrap.Lines(text, Columns));
    }

    public void Hide()
    {
        _sound.PlaySE(SoundConstants.SE_BackButton);
        GameObject.SetActive(false);
    }
}
