using MofuruReversi.Framework;
using MofuruReversi.Match;
using MofuruReversi.Online;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// "Back to the title?" over the in-match menu. Yes leaves the match (online: the connection is
/// closed first, so the server learns of it at once) and reloads the main scene; No closes
/// the confirmation and leaves the menu open.
/// </summary>
public sealed class TitleBackPresenter : Component
{
    private TitleBackView _view = null!;
    private ReversiClient? _reversiClient;

    private void Construct(TitleBackView view, ReversiClient? reversiClient = null)
    {
        _view = view;
        _reversiClient = reversiClient;
        _view.NoButton.OnClick.Subscribe(_ =>
        {
            SoundManager.InstanceFor(Host)?.PlaySE(SoundConstants.SE_TapNo);
            Hide();
        }).AddTo(this);
        _view.YesButton.OnClick.Subscribe(_ => OnYes()).AddTo(this);
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    private void OnYes()
    {
        if (ReversiGameSettings.InstanceFor(Host)!.IsOnline) _reversiClient?.Disconnect();
        SoundManager.InstanceFor(Host)?.PlaySE(SoundConstants.SE_TapYes);
        // An interstitial ad, when one is ready, goes in front of this reload and the reload
        // waits for its close event (the advertising side adds that).
        Host.SceneManager.LoadScene(MireloScene.SceneName);
    }
}
