using MofuruReversi.Framework.Boot;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Framework.Support;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// The support screen: the statistics, the developer information, the licences and the privacy
/// policy as overlays (no browser needed), the inquiry form in the browser, and the way back to the title.
/// </summary>
public sealed class SupportScenePresenter : Component
{
    public const string MainSceneName = "MireloScene";

    private SupportSceneView _view = null!;
    private IUrlOpener _opener = null!;
    private StatsPresenter _statsPresenter = null!;
    private DeveloperInfoPresenter _developerInfoPresenter = null!;
    private DocumentDialogPresenter _documents = null!;
    private SceneLoader _sceneLoader = null!;
    private LinkNoticePresenter _linkNotice = null!;
    private SoundPort _sound = null!;

    public string licenseURL { get; set; } = "";
    public string supportURL { get; set; } = "";
    public string privacyPolicyURL { get; set; } = "";

    public void Construct(SceneLoader sceneLoader, IUrlOpener opener, SupportLinks links,
        StatsPresenter statsPresenter, DeveloperInfoPresenter developerInfoPresenter, DocumentDialogPresenter documents,
        LinkNoticePresenter linkNotice, SoundSettingsPresenter soundSettings, SoundPort sound)
    {
        _sound = sound;
        _documents = documents;
        _linkNotice = linkNotice;
        _sceneLoader = sceneLoader;
        _opener = opener;
        _statsPresenter = statsPresenter;
        _developerInfoPresenter = developerInfoPresenter;
        licenseURL = links.LicenseUrl;
        supportURL = links.InquiryFormUrl;
        privacyPolicyURL = links.PrivacyPolicyUrl;
        _view = GameObject.GetRequiredComponent<SupportSceneView>();
        _view.StatsButton.OnClick.Subscribe(_ => Tap(_statsPresenter.Show)).AddTo(this);
        _view.DeveloperButton.OnClick.Subscribe(_ => Tap(_developerInfoPresenter.Show)).AddTo(this);
        _view.LicenseButton.OnClick.Subscribe(_ => Tap(() => _documents.Show(DocumentKind.Licences))).AddTo(this);
        _view.SupportButton.OnClick.Subscribe(_ => Tap(OpenContact)).AddTo(this);
        _view.PrivacyButton.OnClick.Subscribe(_ => Tap(() => _documents.Show(DocumentKind.Privacy))).AddTo(this);
        _view.SoundSettingsButton.OnClick.Subscribe(_ => Tap(soundSettings.Show)).AddTo(this);
        _view.BackButton.OnClick.Subscribe(_ => OnBack()).AddTo(this);
    }

    private void Tap(Action action)
    {
        _sound.PlaySE(SoundConstants.SE_TapButton);
        action();
    }

    /// <summary>
    /// The contact form in the browser; when none opens, a notice with its address to copy. The
    /// answer comes a few frames later; by then the player may have left this screen.
    /// </summary>
    private async void OpenContact()
    {
        bool opened = await WebPage.OpenAsync(_opener, supportURL, Logger);
        if (!opened && IsActiveAndEnabled && WebPage.IsWebAddress(supportURL, out var url)) _linkNotice.Show(url!.AbsoluteUri);
    }

    private void OnBack()
    {
        _sound.PlaySE(SoundConstants.SE_BackButton);
        Host.SceneManager.LoadScene(MainSceneName);
    }
}
