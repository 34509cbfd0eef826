using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// A text with OK, or a question with Yes and No. The buttons only publish their answer; the
/// dialog that asked closes the notice and ends its subscriptions when its answer has come, so a
/// later question reaches only the dialog that asked it.
/// </summary>
public sealed class TegaruNoticeDialogPresenter : Component
{
    public enum NoticeType
    {
        Default = 0,
        OK = 1,
        YesNo = 2,
    }

    private readonly Subject<int> _onOk = new();
    private readonly Subject<int> _onYes = new();
    private readonly Subject<int> _onNo = new();
    private TegaruNoticeDialogView _view = null!;
    private NoticeType _noticeType;

    public Observable<int> OnOkObservable => _onOk;

    public Observable<int> OnYesObservable => _onYes;

    public Observable<int> OnNoObservable => _onNo;

    /// <summary>The type of the last <see cref="Show"/>.</summary>
    public NoticeType CurrentNoticeType => _noticeType;

    private void Construct(TegaruNoticeDialogView view)
    {
        _view = view;
        Wire(_view.OkButton, SoundConstants.SE_TapButton, _onOk);
        Wire(_view.NoButton, SoundConstants.SE_TapNo, _onNo);
        Wire(_view.YesButton, SoundConstants.SE_TapYes, _onYes);
    }

    private void Wire(Button button, string sound, Subject<int> answers) =>
        button.OnClick.Subscribe(_ =>
        {
            SoundManager.InstanceFor(Host)?.PlaySE(sound);
            answers.OnNext(0);
        }).AddTo(this);

    public void Show(NoticeType noticeType, string? contentText, bool isErrorDialog)
    {
        _view.OkButton.GameObject.SetActive(false);
        _view.NoButton.GameObject.SetActive(false);
        _view.YesButton.GameObject.SetActive(false);
        switch (noticeType)
        {
            case NoticeType.Default:
                break;
            case NoticeType.OK:
                _view.OkButton.GameObject.SetActive(true);
                break;
            case NoticeType.YesNo:
                _view.NoButton.GameObject.SetActive(true);
                _view.YesButton.GameObject.SetActive(true);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(noticeType), noticeType, "not a notice type");
        }

        // Enter is OK or Yes, Esc is OK or No.
        if (GetComponent<DialogKeys>() is { } keys)
        {
            bool question = noticeType == NoticeType.YesNo;
            keys.Forward = noticeType == NoticeType.Default ? null : question ? _view.YesButton : _view.OkButton;
            keys.Back = noticeType == NoticeType.Default ? null : question ? _view.NoButton : _view.OkButton;
        }

        if (isErrorDialog)
        {
            _view.ContentText.Value = Localize.Tr(contentText ?? "") + " NoticeCode " + noticeType;
            _view.CaptionText.Value = Localize.Tr("エラー");
        }
        else
        {
            _view.CaptionText.Value = "";
            _view.ContentText.Value = contentText ?? "";
        }

        GameObject.SetActive(true);
        _noticeType = noticeType;
    }

    public void Hide() => GameObject.SetActive(false);

    protected internal override void OnDestroy()
    {
        _onOk.Dispose();
        _onYes.Dispose();
        _onNo.Dispose();
    }
}
