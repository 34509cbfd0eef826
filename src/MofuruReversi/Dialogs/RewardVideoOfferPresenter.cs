using System.Globalization;
using MofuruReversi.Framework;
using MofuruReversi.Framework.Ads;
using MofuruReversi.Framework.Haptics;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Save;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// The rewarded-video offer of the life display's "+". Below today's limit it asks (yes / no);
/// yes plays the video, whose reward restores a heart and brings the translated notice; at the
/// limit it only informs (OK). A video that is not ready gets a notice of its own.
/// </summary>
public sealed class RewardVideoOfferPresenter : Component
{
    public const string OfferText = "動画を見てライフを1つ回復しますか？";
    public const string RestText = "今日はあと{0}回見られます";
    public const string LimitText = "今日はもう動画でライフを回復できません。また明日見てね！";
    public const string NotReadyText = "動画を読み込めませんでした。しばらくしてからもう一度お試しください。";

    private RewardVideoOfferView _view = null!;
    private LifeUIPresenter _lifeUI = null!;
    private AdMobRewardVideo _video = null!;
    private LifeNoticePresenter _notice = null!;
    private Localization _localization = null!;
    private Func<SaveDataManager> _saveData = null!;
    private bool _watching;
    private SoundPort _sound = null!;

    private void Construct(RewardVideoOfferView view, LifeUIPresenter lifeUI, AdMobRewardVideo video, LifeNoticePresenter notice,
        Localization localization, Func<SaveDataManager> saveData, SoundPort sound)
    {
        _sound = sound;
        _view = view;
        _lifeUI = lifeUI;
        _video = video;
        _notice = notice;
        _localization = localization;
        _saveData = saveData;
        _lifeUI.OnRecoverRequested.Subscribe(_ => Open()).AddTo(this);
        _lifeUI.OnLifeRecovered.Subscribe(message =>
        {
            Hide();
            _notice.Show(message);
            HapticFeedback.PlayNotification(HapticFeedback.NotificationFeedback.Success);
        }).AddTo(this);
        _view.YesButton.OnClick.Subscribe(_ => OnYes()).AddTo(this);
        _view.NoButton.OnClick.Subscribe(_ =>
        {
            _sound.PlaySE(SoundConstants.SE_TapNo);
            Hide();
        }).AddTo(this);
        _view.OkButton.OnClick.Subscribe(_ =>
        {
            _sound.PlaySE(SoundConstants.SE_TapButton);
            Hide();
        }).AddTo(this);
    }

    /// <summary>Opens the offer as today's count allows.</summary>
    public void Open()
    {
        _sound.PlaySE(SoundConstants.SE_TapButton);
        bool canWatch = _lifeUI.CanWatchVideo();
        int rest = GameConstants.WatchPointAddedVideoTimesPerDay - _saveData().LoadWatchPointAddedVideoTimes();
        _view.MessageText.Value = _localization.Translate(canWatch ? OfferText : LimitText);
        _view.RestText.Value = canWatch
            ? _localization.Translate(RestText).Replace("{0}", rest.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : "";
        _view.YesButton.GameObject.SetActive(canWatch);
        _view.NoButton.GameObject.SetActive(canWatch);
        _view.OkButton.GameObject.SetActive(!canWatch);
        // Enter is Yes or OK, Esc is No or OK: whichever the offer shows.
        if (GetComponent<DialogKeys>() is { } keys)
        {
            keys.Forward = canWatch ? _view.YesButton : _view.OkButton;
            keys.Back = canWatch ? _view.NoButton : _view.OkButton;
        }
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    private void OnYes()
    {
        _sound.PlaySE(SoundConstants.SE_TapYes);
        Hide();
        if (_watching) return;
        _video.OnAdRewarded += OnAdRewarded;
        _video.OnAdClose += OnAdClose;
        _watching = true;
        if (_video.Show()) return;
        OnAdClose();
        _notice.Show(_localization.Translate(NotReadyText));
    }

    // The life display grants the heart (and refuses one past today's limit); its notice follows.
    private void OnAdRewarded() => _lifeUI.OnAdRewarded();

    private void OnAdClose()
    {
        _video.OnAdRewarded -= OnAdRewarded;
        _video.OnAdClose -= OnAdClose;
        _watching = false;
    }

    protected internal override void OnDestroy()
    {
        if (_watching) OnAdClose();
    }
}
