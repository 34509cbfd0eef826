using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The in-match menu's widgets.</summary>
public sealed class MenuView : Component
{
    public Button CloseButton { get; set; } = null!;

    public Button SoundSettingsButton { get; set; } = null!;

    public Button TitleBackButton { get; set; } = null!;

    public Button UndoButton { get; set; } = null!;

    public Button SuspendButton { get; set; } = null!;

    /// <summary>The player's hint, beside the take-back (against the computer only).</summary>
    public Button? HintButton { get; set; }

    /// <summary>The card and the rows under the take-back, which close up when it is hidden.</summary>
    public RectTransform? Card { get; set; }

    public RectTransform[] RowsBelowUndo { get; set; } = [];

    /// <summary>Height of one button row in canvas units.</summary>
    public float RowPitch { get; set; }

    private bool _undoShown = true;

    /// <summary>With the hint the take-back takes the left half of its row, the hint the right half; without it the whole row.</summary>
    public void ShowHint(bool shown)
    {
        if (HintButton is null) return;
        HintButton.GameObject.SetActive(shown);
        var undo = UndoButton.GameObject.RectTransform!;
        var hint = HintButton.GameObject.RectTransform!;
        // The row runs from the take-back's left edge to the hint's right edge.
        float left = undo.OffsetMin.X, right = hint.OffsetMax.X, cy = (undo.OffsetMin.Y + undo.OffsetMax.Y) / 2;
        float width = shown ? hint.Size.X : right - left;
        undo.SetBox(left + width / 2, cy, width, undo.Size.Y);
        // Its label keeps to the pill, as a pill button's label does.
        if (UndoButton.GameObject.Find("Label")?.RectTransform is { } label)
            label.SetBox(width / 2, undo.Size.Y / 2, width - undo.Size.Y * 0.4f, label.Size.Y);
    }

    public void ShowUndo(bool shown)
    {
        UndoButton.GameObject.SetActive(shown);
        if (shown == _undoShown) return;
        _undoShown = shown;
        float shift = shown ? RowPitch : -RowPitch;
        var down = new System.Numerics.Vector2(0, shift);
        foreach (var row in RowsBelowUndo)
        {
            row.OffsetMin += down;
            row.OffsetMax += down;
        }
        // The card grows or shrinks about its centre.
        if (Card is { } card)
        {
            card.OffsetMin -= down / 2;
            card.OffsetMax += down / 2;
        }
    }
}
