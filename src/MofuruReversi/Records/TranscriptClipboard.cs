using System.Globalization;
using MofuruReversi.Engine;
using MofuruReversi.Platform;
using MofuruReversi.Framework.Languages;

namespace MofuruReversi.Records;

/// <summary>Copies a game's transcript to the clipboard and reads one from it, saying what happened on the notice line.</summary>
public sealed class TranscriptClipboard(IClipboard? clipboard, RecordNotice notice)
{
    public void Copy(IEnumerable<Position?> moves)
    {
        clipboard?.SetText(Transcript.Write(moves));
        notice.Say(Localize.Tr("きふをコピーしました"));
    }

    /// <summary>The game on the clipboard, or null (and the notice says at which move it fails).</summary>
    public GameMoves? Paste()
    {
        var reading = Transcript.Read(clipboard?.GetText());
        if (reading.Ok) return reading.Game;
        notice.Say(reading.Fault switch
        {
            TranscriptFault.Illegal => RecordLines.Tr("{0}手目がおけません（{1}）", reading.MoveNumber, reading.Found),
            TranscriptFault.Unreadable => RecordLines.Tr("{0}手目がよめません（{1}）", reading.MoveNumber, reading.Found),
            _ => Localize.Tr("クリップボードにきふがありません"),
        });
        return null;
    }
}
