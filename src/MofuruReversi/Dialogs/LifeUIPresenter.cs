using System.Globalization;
using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;
using R3;
using MofuruReversi.Framework;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Lives;
using MofuruReversi.Framework.Save;
using MofuruReversi.Framework.Ui;

namespace MofuruReversi.Dialogs;

/// <summary>
/// Keeps the life display current every frame and grants the rewarded-video heart. The offer
/// and the notice are dialogs of their own: they listen to <see cref="OnRecoverRequested"/>
/// and <see cref="OnLifeRecovered"/>, and the ad's reward calls <see cref="OnAdRewarded"/>.
/// </summary>
public sealed class LifeUIPresenter : Component
{
    public const string LifeIsFullKey = "LifeIsFull";
    public const string LifeRecoveredText = "ライフが回復しました";
    public const string NextHeartKey = "つぎまで";

    private readonly Subject<Unit> _onRecoverRequested = new();
    private readonly Subject<string> _onLifeRecovered = new();
    private Life _life = null!;
    private Func<SaveDataManager> _saveData = null!;
    private Localization _localization = null!;

    private LifeUIView? _view;

    /// <summary>The view; the one on this object when the scene sets none.</summary>
    public LifeUIView View
    {
        get => _view ??= GetComponent<LifeUIView>() ?? throw new InvalidOperationException($"{Name} has no LifeUIView");
        set => _view = value;
    }

    /// <summary>The recovery button was pressed: the offer should open.</summary>
    public Observable<Unit> OnRecoverRequested => _onRecoverRequested;

    /// <summary>A heart was restored by a video; carries the translated notice text.</summary>
    public Observable<string> OnLifeRecovered => _onLifeRecovered;

    public void Construct(Life life, Func<SaveDataManager> saveData, Localization localization)
    {
        _life = life;
        _saveData = saveData;
        _localization = localization;
        // Receiving the life is when it is read from the save (before the first status update).
        _life.Initialize();
    }

    /// <summary>Whether today's allowance still offers a video (else the offer only informs).</summary>
    public bool CanWatchVideo() =>
        _saveData().LoadWatchPointAddedVideoTimes() < GameConstants.WatchPointAddedVideoTimesPerDay;

    /// <summary>The rewarded video's reward: one heart, at most ten a day.</summary>
    public void OnAdRewarded()
    {
        var saveData = _saveData();
        var watched = saveData.LoadWatchPointAddedVideoTimes();
        if (watched >= GameConstants.WatchPointAddedVideoTimesPerDay)
        {
            Logger.LogError("LifeUIPresenter.OnAdRewarded 視聴回数制限を超えています");
            return;
        }

        saveData.RunAtomically(() =>
        {
            saveData.SaveWatchPointAddedVideoTimes(watched + 1);
            _life.RecoverActionPoint(GameConstants.HeartNumRecoverByMovie);
        });
        Refresh();
        _onLifeRecovered.OnNext(_localization.Translate(LifeRecoveredText));
    }

    protected internal override void Awake()
    {
        View.RecoverButton.OnClick.Subscribe(_ => _onRecoverRequested.OnNext(Unit.Default)).AddTo(this);
    }

    protected internal override void Update()
    {
        _life.UpdateActionPointStatus();
        Refresh();
    }

    protected internal override void OnDestroy()
    {
        _onRecoverRequested.Dispose();
        _onLifeRecovered.Dispose();
    }

    private void Refresh()
    {
        var view = View;
        view.LifeText.Value = "x" + _life.Point.ToString(CultureInfo.InvariantCulture);
        var full = _life.IsMax();
        view.LifeRecoverTime.Value = full ? _localization.Translate(LifeIsFullKey) : _life.GetRestRecoveryTimeLabel();
        view.RecoverButton.GameObject.SetActive(!full);
        if (view.Heart is { } heart) heart.Sprite = _life.Point > 0 ? SpriteNames.HeartFull : SpriteNames.HeartEmpty;
        view.ShowNextHeartCaption(_localization.Translate(NextHeartKey), !full);
    }
}
