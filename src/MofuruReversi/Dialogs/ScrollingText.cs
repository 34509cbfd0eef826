using System.Globalization;
using System.Numerics;
using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>
/// A long text in a fixed number of rows: the rows show the lines from <see cref="Top"/> on. The
/// wheel scrolls three lines a notch, dragging moves the text with the pointer, and the keys
/// (see <see cref="OnKey"/>) go by line, by page and to either end. The position label says which
/// lines are shown, so a player (and the layout report) can tell where the view is.
/// </summary>
public sealed class ScrollingText : Component, IPointerPressHandler, IPointerDragHandler, IScrollHandler
{
    public const int LinesPerNotch = 3;

    private IReadOnlyList<string> _lines = Array.Empty<string>();
    private float _dragStartY;
    private int _dragStartTop;

    /// <summary>The labels, top to bottom, one line each.</summary>
    public List<Text> Rows { get; } = new();

    /// <summary>"12–40 / 310": the lines shown and how many there are.</summary>
    public Text? Position { get; set; }

    /// <summary>Canvas units from one row to the next (for dragging).</summary>
    public float RowPitch { get; set; } = 40;

    public int Top { get; private set; }

    public IReadOnlyList<string> Lines => _lines;

    public int MaxTop => Math.Max(0, _lines.Count - Rows.Count);

    public void SetLines(IReadOnlyList<string> lines)
    {
        _lines = lines;
        Top = 0;
        Refresh();
    }

    public void ScrollTo(int top)
    {
        int clamped = Math.Clamp(top, 0, MaxTop);
        if (clamped == Top) return;
        Top = clamped;
        Refresh();
    }

    public void ScrollBy(int lines) => ScrollTo(Top + lines);

    /// <summary>Up and Down a line, Page Up / Page Down (and Space) a page less one line, Home and End; true when the key was used.</summary>
    public bool OnKey(KeyPress key)
    {
        int page = Math.Max(1, Rows.Count - 1);
        switch (key.Key)
        {
            case GameKey.Up: ScrollBy(-1); return true;
            case GameKey.Down: ScrollBy(1); return true;
            case GameKey.PageUp: ScrollBy(-page); return true;
            case GameKey.PageDown: ScrollBy(page); return true;
            case GameKey.Space: ScrollBy(key.Shift ? -page : page); return true;
            case GameKey.Home: ScrollTo(0); return true;
            case GameKey.End: ScrollTo(MaxTop); return true;
            default: return false;
        }
    }

    public void OnScroll(float notches) => ScrollBy(-(int)MathF.Round(notches * LinesPerNotch));

    public void OnPointerDown(Vector2 position)
    {
        _dragStartY = position.Y;
        _dragStartTop = Top;
    }

    /// <summary>The text follows the pointer: dragging up shows the lines further down.</summary>
    public void OnPointerDrag(Vector2 position) =>
        ScrollTo(_dragStartTop + (int)MathF.Round((_dragStartY - position.Y) / RowPitch));

    private void Refresh()
    {
        for (int i = 0; i < Rows.Count; i++)
        {
            int line = Top + i;
            Rows[i].Value = line < _lines.Count ? _lines[line] : "";
        }
        if (Position is not null)
            Position.Value = _lines.Count == 0 ? "0 / 0" : string.Create(CultureInfo.InvariantCulture,
                $"{Top + 1}–{Math.Min(_lines.Count, Top + Rows.Count)} / {_lines.Count}");
    }
}
