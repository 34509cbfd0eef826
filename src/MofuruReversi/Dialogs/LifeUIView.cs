using MofuruReversi.Platform;

namespace MofuruReversi.Dialogs;

/// <summary>The life display with its recovery button (a rewarded video restores a heart).</summary>
public sealed class LifeUIView : Component
{
    public Text LifeText { get; set; } = null!;

    public Text LifeRecoverTime { get; set; } = null!;

    /// <summary>The heart beside the count, drawn empty at no hearts.</summary>
    public Image? Heart { get; set; }

    /// <summary>The small "next heart in" over the recovery time, so the time does not read as a time of day.</summary>
    public Text? NextHeartCaption { get; set; }

    /// <summary>Shows or hides the caption; the time moves under it, or back to the middle of the pill.</summary>
    public void ShowNextHeartCaption(string caption, bool shown)
    {
        if (NextHeartCaption is not { } label) return;
        label.Value = caption;
        if (label.GameObject.ActiveSelf == shown && _timeBox is not null) return;
        label.GameObject.SetActive(shown);
        var time = LifeRecoverTime.RectTransform;
        _timeBox ??= (time.OffsetMin, time.OffsetMax);
        var shift = new System.Numerics.Vector2(0, shown ? CaptionShift : 0);
        time.OffsetMin = _timeBox.Value.Min + shift;
        time.OffsetMax = _timeBox.Value.Max + shift;
    }

    private const float CaptionShift = 26;
    private (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max)? _timeBox;

    public Button RecoverButton { get; set; } = null!;
}
