using MofuruReversi.Match;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// The final board behind the result: hides the in-match controls, and while it is on, a
/// touch anywhere brings the result screen back.
/// </summary>
public sealed class ResultBoardPresenter : Component
{
    private ResultPresenter _resultPresenter = null!;
    private HeaderMenuView _header = null!;
    private TurnUIPresenter? _turnUIPresenter;

    /// <summary>A full-screen button whose press or click counts as the touch.</summary>
    public Button TouchArea { get; set; } = null!;

    /// <summary>The line that tells how to get back to the result, shown while the result is away.</summary>
    public GameObject? Hint { get; set; }

    private void Construct(ResultPresenter resultPresenter, HeaderMenuView header, TurnUIPresenter turnUIPresenter)
    {
        _resultPresenter = resultPresenter;
        _header = header;
        _turnUIPresenter = turnUIPresenter;
        TouchArea.OnClick.Subscribe(_ => _resultPresenter.Show()).AddTo(this);
    }

    public void HideUI()
    {
        _header.MenuButton.GameObject.SetActive(false);
        _header.PassButton.GameObject.SetActive(false);
        _turnUIPresenter?.Hide();
    }

    public void Show() => GameObject.SetActive(true);

    protected internal override void Update()
    {
        // A held pointer (the window's mouse) brings the result back on the press; a tap's
        // press and release in one frame arrive as a click.
        if (TouchArea.IsPressed) _resultPresenter.Show();
        bool away = !_resultPresenter.GameObject.ActiveSelf;
        if (Hint is { } hint && hint.ActiveSelf != away) hint.SetActive(away);
    }
}
