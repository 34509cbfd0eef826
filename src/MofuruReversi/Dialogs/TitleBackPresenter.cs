using MofuruReversi.Framework.Ads;
using MofuruReversi.Framework.Boot;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Match;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// "Back to the title?" over the in-match menu. Yes leaves the match (online: the connection is
/// closed first, so the server learns of it at once) and reloads the main scene; No closes
/// the confirmation and leaves the menu open.
/// </summary>
public sealed class TitleBackPresenter : Component
{
    public enum State
    {
        None = 0,
        TitleBack = 1,
    }

    private TitleBackView _view = null!;
    private ReversiClient? _reversiClient;
    private AdMobInterstitial? _interstitial;
    private Records.GameKeeper? _keeper;
    private State _state = State.None;
    private SoundPort _sound = null!;

    public State CurrentState => _state;

    private void Construct(TitleBackView view, ReversiClient reversiClient, AdMobInterstitial interstitial,
        Records.GameKeeper keeper, SoundPort sound)
    {
        _sound = sound;
        _keeper = keeper;
        _view = view;
        _interstitial = interstitial;
        _reversiClient = reversiClient;
        _view.NoButton.OnClick.Subscribe(_ =>
        {
            _sound.PlaySE(SoundConstants.SE_TapNo);
            Hide();
        }).AddTo(this);
        _view.YesButton.OnClick.Subscribe(_ => OnYes()).AddTo(this);
    }

    public void Show()
    {
        _view.OnlineWarning?.GameObject.SetActive(ReversiGameSettings.InstanceFor(Host)?.IsOnline == true);
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    private void OnYes()
    {
        var settings = ReversiGameSettings.InstanceFor(Host)!;
        if (ReversiGameManager.instance is { } match) _keeper?.KeepUnfinished(match, settings);
        if (settings.IsOnline) _reversiClient?.Disconnect();
        _sound.PlaySE(SoundConstants.SE_TapYes);
        if (_interstitial?.ShowThen(OnAdClose) != true) Host.SceneManager.LoadScene(MainScene.Name);
    }

    /// <summary>
    /// The ad only marks the way back; the next frame takes it. The way back never depends on the
    /// confirmation still being open (whose frame step would take it): once Yes is pressed, the
    /// player reaches the title however the ad ends.
    /// </summary>
    private void OnAdClose()
    {
        _state = State.TitleBack;
        if (!IsActiveAndEnabled) TakeTheWayBack();
    }

    private void TakeTheWayBack()
    {
        Host.SceneManager.LoadScene(MainScene.Name);
        _state = State.None;
    }

    protected internal override void Update()
    {
        switch (_state)
        {
            case State.None:
                break;
            case State.TitleBack:
                TakeTheWayBack();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(_state), _state, "not a title-back state");
        }
    }
}
