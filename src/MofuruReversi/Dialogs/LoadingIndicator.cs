using System.Globalization;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Dialogs;

/// <summary>
/// Two pictures shown in turn on the loop's clock and a status text that can count the
/// seconds of a wait. The swap goes on while the indicator is hidden, until the scene ends. Shown for
/// a dialog, it goes when that dialog closes, however it closes (the wait itself may go on).
/// </summary>
public sealed class LoadingIndicator : Component
{
    public const string ConnectingText = "通信中...";

    public List<Image> _images { get; set; } = new();

    public Text _displayText { get; set; } = null!;

    /// <summary>English readers' line under the Japanese status.</summary>
    public Text? _englishLine { get; set; }

    /// <summary>Seconds between picture swaps.</summary>
    public double timeSpanTime { get; set; } = 1.0;

    private int _activeImageIndex;
    private long _shownSeconds = -1;
    private GameObject? _owner;

    public int ActiveImageIndex => _activeImageIndex;

    private void Construct(TimeProvider time)
    {
        SwitchActiveImage();
        Observable.Interval(TimeSpan.FromSeconds(timeSpanTime), time)
            .Subscribe(_ => SwitchActiveImage())
            .AddTo(this);
    }

    /// <param name="owner">The dialog the strip belongs to: it is hidden once that dialog is no longer shown.</param>
    public void Show(string displayText, GameObject? owner = null)
    {
        _owner = owner;
        _displayText.Value = displayText;
        _shownSeconds = -1;
        EnglishLines.Set(_englishLine, EnglishLines.Of(displayText));
        GameObject.SetActive(true);
    }

    public void Hide()
    {
        _owner = null;
        GameObject.SetActive(false);
    }

    protected internal override void Update()
    {
        if (_owner is { ActiveInHierarchy: false }) Hide();
    }

    /// <summary>"通信中... N秒経過", N the whole seconds of <paramref name="elapseTimeMSec"/> (999 ms is 0).</summary>
    public void UpdateElapsedTime(long elapseTimeMSec)
    {
        // Called every frame of a wait: the text is made anew only when the second changes.
        if (elapseTimeMSec / 1000 == _shownSeconds) return;
        _shownSeconds = elapseTimeMSec / 1000;
        var seconds = _shownSeconds.ToString(CultureInfo.InvariantCulture);
        _displayText.Value = ConnectingText + " " + seconds + "秒経過";
        EnglishLines.Set(_englishLine, EnglishLines.Format("通信中... {0}秒経過", seconds));
    }

    public void SwitchActiveImage()
    {
        _activeImageIndex = _activeImageIndex == 0 ? 1 : 0;
        for (int i = 0; i < _images.Count; i++) _images[i].GameObject.SetActive(i == _activeImageIndex);
    }
}
