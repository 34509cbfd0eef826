using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// Says that no browser opened and shows the page's address, with a button that copies it, so
/// the player can still reach the page (the contact form) some other way.
/// </summary>
public sealed class LinkNoticePresenter : Component
{
    public const string CopyKey = "アドレスをコピー";
    public const string CopiedKey = "コピーしました";

    private IClipboard _clipboard = null!;
    private SoundPort _sound = null!;

    public Text AddressText { get; set; } = null!;

    public Button CopyButton { get; set; } = null!;

    public Button CloseButton { get; set; } = null!;

    /// <summary>The address shown, or "" while the notice is off.</summary>
    public string Address { get; private set; } = "";

    public void Construct(IClipboard clipboard, SoundPort sound)
    {
        _sound = sound;
        _clipboard = clipboard;
    }

    protected internal override void Awake()
    {
        CopyButton.OnClick.Subscribe(_ =>
        {
            _sound.PlaySE(SoundConstants.SE_TapButton);
            _clipboard.SetText(Address);
            CopyLabel.Value = Localize.Tr(CopiedKey);
        }).AddTo(this);
        CloseButton.OnClick.Subscribe(_ =>
        {
            _sound.PlaySE(SoundConstants.SE_BackButton);
            GameObject.SetActive(false);
        }).AddTo(this);
    }

    public void Show(string address)
    {
        Address = address;
        AddressText.Value = address;
        CopyLabel.Value = Localize.Tr(CopyKey);
        GameObject.SetActive(true);
    }

    private Text CopyLabel => CopyButton.GameObject.Find("Label")!.GetRequiredComponent<Text>();
}
