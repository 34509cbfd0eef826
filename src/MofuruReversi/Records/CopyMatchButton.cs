using MofuruReversi.Match;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Records;

/// <summary>The result screen's "Copy": the transcript of the game just played, as Ctrl+C there.</summary>
public sealed class CopyMatchButton : Component
{
    private TranscriptClipboard _clipboard = null!;

    private void Construct(TranscriptClipboard clipboard, ReversiGameManager match)
    {
        _clipboard = clipboard;
        GameObject.GetRequiredComponent<Button>().OnClick.Subscribe(_ => _clipboard.Copy(match.moves)).AddTo(this);
    }
}
