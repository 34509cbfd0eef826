using MofuruReversi.Framework.Languages;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// A text with OK, or a question with Yes and No. The buttons publish their answer on the three
/// streams; a screen that asks through <see cref="Ask"/> hears only the answer to its own question,
/// and the question ends (the notice closes, unanswered) as soon as that screen closes, so an answer
/// never acts on a screen other than the one that asked.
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
    private Asking? _asking;
    private SoundPort _sound = null!;

    public enum Answer { Ok, Yes, No }

    /// <summary>One question and the screen that asked it.</summary>
    private sealed class Asking(GameObject asker)
    {
        public GameObject Asker { get; } = asker;

        public Subject<Answer> Answers { get; } = new();
    }

    public Observable<int> OnOkObservable => _onOk;

    public Observable<int> OnYesObservable => _onYes;

    public Observable<int> OnNoObservable => _onNo;

    /// <summary>The type of the last <see cref="Show"/>.</summary>
    public NoticeType CurrentNoticeType => _noticeType;

    private void Construct(TegaruNoticeDialogView view, SoundPort sound)
    {
        _sound = sound;
        _view = view;
        Wire(_view.OkButton, SoundConstants.SE_TapButton, _onOk, Answer.Ok);
        Wire(_view.NoButton, SoundConstants.SE_TapNo, _onNo, Answer.No);
        Wire(_view.YesButton, SoundConstants.SE_TapYes, _onYes, Answer.Yes);
    }

    private void Wire(Button button, string sound, Subject<int> answers, Answer answer) =>
        button.OnClick.Subscribe(_ =>
        {
            // A question whose screen has closed is over: the answer goes nowhere.
            if (_asking is { Asker.ActiveInHierarchy: false })
            {
                Hide();
                return;
            }
            _sound.PlaySE(sound);
            answers.OnNext(0);
            if (_asking is not { } asking) return;
            _asking = null;
            asking.Answers.OnNext(answer);
            End(asking);
        }).AddTo(this);

    /// <summary>
    /// Shows the notice for <paramref name="asker"/>: the stream gives the one answer to this question
    /// and completes, or completes with none when the notice closes, another question takes it over,
    /// or <paramref name="asker"/> closes (which closes the notice too).
    /// </summary>
    public Observable<Answer> Ask(GameObject asker, NoticeType noticeType, string? contentText, bool isErrorDialog)
    {
        Show(noticeType, contentText, isErrorDialog);
        _asking = new Asking(asker);
        return _asking.Answers;
    }

    protected internal override void Update()
    {
        if (_asking is { Asker.ActiveInHierarchy: false }) Hide();
    }

    private void EndAsking()
    {
        var asking = _asking;
        _asking = null;
        if (asking is not null) End(asking);
    }

    private static void End(Asking asking)
    {
        asking.Answers.OnCompleted();
        asking.Answers.Dispose();
    }

    public void Show(NoticeType noticeType, string? contentText, bool isErrorDialog)
    {
        EndAsking();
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

        // Enter is OK, Esc OK or No; a question's ring starts on No, as its Yes discards something.
        if (GetComponent<DialogKeys>() is { } keys)
        {
            bool question = noticeType == NoticeType.YesNo;
            keys.Forward = noticeType == NoticeType.Default ? null : question ? _view.NoButton : _view.OkButton;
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
        _view.FitToCaption();

        GameObject.SetActive(true);
        _noticeType = noticeType;
    }

    public void Hide()
    {
        EndAsking();
        GameObject.SetActive(false);
    }

    protected internal override void OnDestroy()
    {
        EndAsking();
        _onOk.Dispose();
        _onYes.Dispose();
        _onNo.Dispose();
    }
}
