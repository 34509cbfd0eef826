using MofuruReversi.Online;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// A text with OK. The kind of error shown last decides what OK does: close only, or close
/// and start the main scene afresh (a lost server, a lost opponent, a refused version).
/// </summary>
public sealed class ErrorDialogPresenter : Component, IConnectionLossNotice
{
    public enum ErrorType
    {
        DisconnectOtherPlayer = 0,
        NotExistsRoom = 1,
        FailCreateRoom = 2,
        DisconnectMy = 3,
        NotConnection = 4,
        VersionError = 5,
    }

    private readonly Subject<ErrorType> _closed = new();
    private ErrorDialogView _view = null!;
    private ErrorHandling _errorHandling = null!;
    private ErrorType _errorType;

    private void Construct(ErrorDialogView view, ErrorHandling errorHandling)
    {
        _view = view;
        _errorHandling = errorHandling;
        // No sound.
        _view.OkButton.OnClick.Subscribe(_ => OnOk()).AddTo(this);
    }

    /// <summary>OK closed an error that leaves the player where they were (not a fatal one), with its kind.</summary>
    public Observable<ErrorType> OnClosed => _closed;

    /// <summary>The kind of the last <see cref="Show"/>.</summary>
    public ErrorType CurrentErrorType => _errorType;

    /// <summary>
    /// Shows <paramref name="contentText"/> unchanged (callers translate what they want translated).
    /// English readers also get <paramref name="englishLine"/>, or the text's own English entry.
    /// </summary>
    public void Show(ErrorType errorType, string? contentText, string? englishLine = null)
    {
        _view.ContentText.Value = contentText ?? "";
        EnglishLines.Set(_view.EnglishLine, englishLine ?? EnglishLines.Of(contentText));
        GameObject.SetActive(true);
        _errorType = errorType;
    }

    public void Hide() => GameObject.SetActive(false);

    protected internal override void OnDestroy() => _closed.Dispose();

    void IConnectionLossNotice.ShowServerLost(string text) => Show(ErrorType.DisconnectMy, text);

    void IConnectionLossNotice.ShowOpponentLost(string text) => Show(ErrorType.DisconnectOtherPlayer, text);

    private void OnOk()
    {
        Hide();
        switch (_errorType)
        {
            case ErrorType.DisconnectOtherPlayer:
            case ErrorType.DisconnectMy:
            case ErrorType.VersionError:
                _errorHandling.FatalError();
                break;
            case ErrorType.NotExistsRoom:
            case ErrorType.FailCreateRoom:
            case ErrorType.NotConnection:
                _closed.OnNext(_errorType);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(_errorType), _errorType, "not an error type");
        }
    }
}
