/*
 * Shows a window of kept games through a fixed set of row buttons, reused for whatever part of the
 * list is in view. Construct wires the buttons and keys, Show loads a snapshot from the table, and
 * changes to the window or the selection end in Refresh, which repaints the rows. The top row and
 * the selection are indices into that snapshot, and Select and Scroll keep the selection inside
 * the window. Pointer events arrive through ListDragArea, and the flag a drag leaves behind
 * decides whether a row's click counts.
 */
using System.Globalization;
using System.Numerics;
using MofuruReversi.Dialogs;
using MofuruReversi.Platform;
using R3;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Framework.Ui;

namespace MofuruReversi.Records;

/// <summary>
/// The kept games, newest first, a screenful of rows at a time: the wheel, a drag on the rows,
/// the arrow, page, Home and End keys scroll; a click on a row or Enter opens it in the replay viewer.
/// Paste (or Ctrl+V) opens a transcript from the clipboard.
/// </summary>
public sealed class GameListScreen : Component
{
    public const float RowPitch = 150;
    private const float DragSlop = 24;

    private readonly List<GameRecord> _games = new();
    private GameRecordTable _table = null!;
    private TranscriptClipboard _clipboard = null!;
    private int _top;
    private int _selected;
    private Vector2 _dragLast;
    /// <summary>
    /// Part of a row dragged but not yet scrolled, carried between drag events so that slow drags
    /// still add up.
    /// </summary>
    private float _dragRows;
    private float _dragTotal;
    /// <summary>
    /// Stays set after the release until the next press, so the click that ends a drag opens
    /// nothing.
    /// </summary>
    private bool _dragged;
    private SoundPort _sound = null!;

    /// <summary>
    /// Must be filled before Construct, which subscribes to the rows present then; the text and
    /// fill lists run in step with it by index.
    /// </summary>
    public List<Button> Rows { get; } = new();

    public List<Text> RowDates { get; } = new();

    public List<Text> RowOpponents { get; } = new();

    public List<Text> RowResults { get; } = new();

    public List<Image> RowFills { get; } = new();

    public Text EmptyText { get; set; } = null!;

    public Text PageText { get; set; } = null!;

    public Button BackButton { get; set; } = null!;

    public Button PasteButton { get; set; } = null!;

    public GameObject Viewport { get; set; } = null!;

    public ReplayViewer Viewer { get; set; } = null!;

    public IReadOnlyList<GameRecord> Games => _games;

    public int Top => _top;

    public int Selected => _selected;

    private void Construct(GameRecordTable table, TranscriptClipboard clipboard, SoundPort sound)
    {
        _sound = sound;
        _table = table;
        _clipboard = clipboard;
        BackButton.OnClick.Subscribe(_ => Close()).AddTo(this);
        PasteButton.OnClick.Subscribe(_ => Paste()).AddTo(this);
        for (int i = 0; i < Rows.Count; i++)
        {
            // A for loop's variable is shared by its closures; without this copy each row would
            // use the final value of i.
            int row = i;
            Rows[i].OnClick.Subscribe(_ =>
            {
                if (_dragged) return;
                Open(_top + row);
            }).AddTo(this);
        }
        var keys = GameObject.GetRequiredComponent<DialogKeys>();
        keys.OtherKeys = OnKey;
    }

    public void Show()
    {
        _games.Clear();
        _games.AddRange(_table.List());
        _top = 0;
        _selected = 0;
        GameObject.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        _sound.PlaySE(SoundConstants.SE_TapButton);
        GameObject.SetActive(false);
    }

    public void Paste()
    {
        if (_clipboard.Paste() is { } game) Viewer.Open(game, null);
    }

    /// <summary>
    /// An index outside the list is ignored, which covers Enter on an empty list, where the
    /// selection is 0. If the table no longer has the game, the copy already listed is opened.
    /// </summary>
    private void Open(int index)
    {
        if (index < 0 || index >= _games.Count) return;
        _selected = index;
        _sound.PlaySE(SoundConstants.SE_TapButton);
        // Read again: an analysis finished since the list was shown is kept with the game by now.
        var game = _games[index] = _table.Find(_games[index].Id) ?? _games[index];
        Viewer.Open(GameMoves.Replay(game.Moves), game);
        Refresh();
    }

    /// <summary>
    /// Returns true only for a key it has acted on; V without Control, or Enter and Space with it,
    /// fall through to false.
    /// </summary>
    private bool OnKey(KeyPress key)
    {
        switch (key.Key)
        {
            case GameKey.V when key.Control: Paste(); return true;
            case GameKey.Up: Select(_selected - 1); return true;
            case GameKey.Down: Select(_selected + 1); return true;
            case GameKey.PageUp: Select(_selected - Rows.Count); return true;
            case GameKey.PageDown: Select(_selected + Rows.Count); return true;
            case GameKey.Home: Select(0); return true;
            case GameKey.End: Select(_games.Count - 1); return true;
            case GameKey.Enter or GameKey.Space when !key.Control: Open(_selected); return true;
        }
        return false;
    }

    private void Select(int index)
    {
        // With no games the upper bound below would be -1, and Math.Clamp throws when the maximum
        // is under the minimum.
        if (_games.Count == 0) return;
        _selected = Math.Clamp(index, 0, _games.Count - 1);
        if (_selected < _top) _top = _selected;
        // Moves the window just far enough: with 10 rows, selecting index 12 from top 0 gives top
        // 3, showing 3 to 12.
        if (_selected >= _top + Rows.Count) _top = _selected - Rows.Count + 1;
        Refresh();
    }

    /// <summary>Scrolls by whole rows; the selection stays on screen.</summary>
    public void Scroll(int rows)
    {
        int last = Math.Max(0, _games.Count - Rows.Count);
        _top = Math.Clamp(_top + rows, 0, last);
        // The outer Max keeps the upper bound from falling below _top when the list is empty.
        _selected = Math.Clamp(_selected, _top, Math.Max(_top, Math.Min(_games.Count - 1, _top + Rows.Count - 1)));
        Refresh();
    }

    /// <summary>A press on the rows starts a drag.</summary>
    public void OnPointerDown(Vector2 position)
    {
        _dragLast = position;
        _dragRows = 0;
        _dragTotal = 0;
        _dragged = false;
    }

    /// <summary>A drag on the rows: a row's height of movement scrolls one row; a drag clicks no row.</summary>
    public void OnPointerDrag(Vector2 position)
    {
        float dy = position.Y - _dragLast.Y;
        _dragLast = position;
        // Adds up distance, not displacement, so a drag out and back to its start still counts as
        // one.
        _dragTotal += MathF.Abs(dy);
        if (_dragTotal > DragSlop) _dragged = true;
        _dragRows -= dy / RowPitch;
        // The cast truncates towards zero, alike in both directions: a dy of -200 makes 1.33 rows,
        // scrolls 1 and carries 0.33.
        int whole = (int)_dragRows;
        if (whole == 0) return;
        _dragRows -= whole;
        Scroll(whole);
    }

    private void Refresh()
    {
        EmptyText.GameObject.SetActive(_games.Count == 0);
        for (int i = 0; i < Rows.Count; i++)
        {
            int index = _top + i;
            bool shown = index < _games.Count;
            Rows[i].GameObject.SetActive(shown);
            if (!shown) continue;
            var game = _games[index];
            RowDates[i].Value = RecordLines.Date(game);
            RowOpponents[i].Value = RecordLines.Opponent(game);
            RowResults[i].Value = RecordLines.Result(game);
            RowFills[i].OutlineColor = index == _selected ? UiFactory.Primary : Rgba.Transparent;
        }
        PageText.Value = _games.Count == 0 ? "" : string.Format(CultureInfo.InvariantCulture, "{0}-{1} / {2}",
            _top + 1, Math.Min(_games.Count, _top + Rows.Count), _games.Count);
    }
}
