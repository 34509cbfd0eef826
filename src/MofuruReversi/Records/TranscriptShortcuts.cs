using MofuruReversi.Dialogs;
using MofuruReversi.Match;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Records;

/// <summary>
/// The transcript keys of screens that are not the records' own: Ctrl+V on the title opens a
/// transcript from the clipboard in the viewer, Ctrl+C on the result screen copies the game
/// just played. Each counts only while its screen is the one the keyboard belongs to.
/// </summary>
public sealed class TranscriptShortcuts : Component
{
    private TranscriptClipboard _clipboard = null!;
    private ReversiGameManager _match = null!;

    public DialogKeyRouter Router { get; set; } = null!;

    public DialogKeys? TitleKeys { get; set; }

    public DialogKeys? ResultKeys { get; set; }

    public ReplayViewer Viewer { get; set; } = null!;

    private void Construct(TranscriptClipboard clipboard, ReversiGameManager match)
    {
        _clipboard = clipboard;
        _match = match;
        Host.Input.OnKey.Subscribe(OnKey).AddTo(this);
    }

    private void OnKey(KeyPress key)
    {
        if (!key.Control) return;
        var top = Router.Topmost();
        if (top is null) return;
        if (key.Key == GameKey.V && ReferenceEquals(top, TitleKeys))
        {
            if (_clipboard.Paste() is { } game) Viewer.Open(game, null);
        }
        else if (key.Key == GameKey.C && ReferenceEquals(top, ResultKeys))
            _clipboard.Copy(_match.moves);
    }
}
