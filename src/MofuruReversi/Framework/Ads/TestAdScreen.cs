using System.Globalization;
using System.Numerics;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Framework.Ads;

/// <summary>
/// A full-screen test ad while it is up: an interstitial offers its close button once
/// <see cref="Duration"/> has passed; a rewarded video fills its bar over <see cref="Duration"/>,
/// reports <see cref="Finished"/> once at the end, and can be closed at any time. While it is up it
/// takes every key; once its close button shows, Esc, Enter and Space close it like the button.
/// </summary>
internal sealed class TestAdScreen : Component
{
    private float _elapsed;
    private bool _finished;
    private bool _closed;

    // What the countdown text last showed (seconds left, or -2 once rewarded), so the text is
    // built once a second rather than every frame.
    private int _shown = -1;

    public bool Rewarded { get; set; }

    public float Duration { get; set; }

    public Button CloseButton { get; set; } = null!;

    public Text CountdownText { get; set; } = null!;

    public RectTransform? ProgressFill { get; set; }

    public float ProgressLeft { get; set; }

    public float ProgressWidth { get; set; }

    public float ProgressY { get; set; }

    public RectTransform? Mascot { get; set; }

    public event Action? Finished;

    public event Action? Closed;

    /// <summary>Starts the ad once its parts and <see cref="Duration"/> are set.</summary>
    public void Begin()
    {
        CloseButton.OnClick.Subscribe(_ => Close()).AddTo(this);
        Host.Input.TakeAllKeys(OnKey).AddTo(this);
        Refresh();
    }

    private void OnKey(KeyPress key)
    {
        if (key is { Key: GameKey.Escape or GameKey.Enter or GameKey.Space, Control: false } && CloseButton.GameObject.ActiveInHierarchy)
            Close();
    }

    private void Close()
    {
        if (_closed) return;
        _closed = true;
        Closed?.Invoke();
    }

    protected internal override void Update()
    {
        _elapsed += Host.Loop.DeltaTime;
        if (Mascot is { } m) m.Nudge = new Vector2(0, 14 * MathF.Sin(_elapsed * 4));
        if (Rewarded && !_finished && _elapsed >= Duration)
        {
            _finished = true;
            Finished?.Invoke();
        }
        Refresh();
    }

    private void Refresh()
    {
        if (Rewarded && ProgressFill is { } fill)
        {
            float w = ProgressWidth * Math.Clamp(Duration <= 0 ? 1 : _elapsed / Duration, 0, 1);
            fill.SetBox(ProgressLeft + w / 2, ProgressY, w, fill.Size.Y);
        }

        // Zero seconds left is exactly when the wait is over.
        int left = (int)MathF.Ceiling(MathF.Max(0, Duration - _elapsed));
        int shown = Rewarded && _finished ? -2 : left;
        if (shown == _shown) return;
        _shown = shown;
        string seconds = left.ToString(CultureInfo.InvariantCulture);
        if (Rewarded)
        {
            CountdownText.Value = _finished ? Localize.Tr("報酬を獲得しました") : Localize.Tr("報酬まであと{0}秒").Replace("{0}", seconds, StringComparison.Ordinal);
            return;
        }
        bool canClose = left == 0;
        CloseButton.GameObject.SetActive(canClose);
        CountdownText.Value = canClose ? "" : Localize.Tr("{0}秒後に閉じられます").Replace("{0}", seconds, StringComparison.Ordinal);
    }
}
