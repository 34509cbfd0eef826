/*
 * Feeds raw window events through DesktopInput into a real GameHost holding one button, then
 * checks clicks, hover, pointer position and key presses. Each test makes its own Fixture, whose
 * counters and key list start empty. Events passed in one Send call share a single frame, so how a
 * test splits its calls decides what the game sees together. Pointer events are given in window
 * pixels and pass through the letterbox on their way to the canvas.
 */
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Desktop.Input;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Desktop.Tests.Input;

public sealed class DesktopInputTests
{
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(16);

    // A 1280 × 1024 window, too square for the wide layout: the portrait canvas is 576 px wide from x = 352, with bars left and right.
    private static readonly Letterbox Box = Letterbox.For(1280, 1024);

    /// <summary>
    /// A scene whose content comes from a delegate, which lets the Fixture build it inline and keep
    /// hold of the button.
    /// </summary>
    private sealed class Content(Action<Scene> build) : SceneContent
    {
        public override string Name => "Main";
        public override void Build(Scene scene) => build(scene);
    }

    private sealed class Fixture
    {
        public GameHost Host { get; }
        public Button Button { get; private set; } = null!;
        public int Clicks { get; private set; }
        public List<KeyPress> Keys { get; } = new();
        public DesktopInput Input { get; } = new(null);

        public Fixture()
        {
            Host = new GameHost(new GameHostOptions { RethrowComponentExceptions = true });
            Host.SceneManager.Register(new Content(_ =>
            {
                var canvas = new GameObject("Canvas", null, ui: true);
                canvas.RectTransform!.Stretch();
                canvas.AddComponent<Canvas>();
                var b = new GameObject("Button", canvas, ui: true);
                // The box is given by its centre. At 576 / 1080 window pixels per canvas unit that
                // centre is (288, 512), and the 352-pixel left bar moves it to (640, 512), the
                // OnButton point.
                b.RectTransform!.SetBox(540, 960, 400, 200); // canvas x 340–740, y 860–1060
                b.AddComponent<Image>();
                Button = b.AddComponent<Button>();
            }));
            // Has to come before the subscriptions: loading runs the build callback that assigns
            // Button, which is null until then.
            Host.SceneManager.LoadNow("Main");
            Button.OnClick.Subscribe(_ => Clicks++);
            Host.Input.OnKey.Subscribe(Keys.Add);
        }

        /// <summary>
        /// Hands over the whole batch before the one tick, so a press and its release can both be
        /// waiting when the frame runs.
        /// </summary>
        public void Send(params RawInputEvent[] events)
        {
            foreach (var e in events) Input.Handle(Host.Input, Box, e);
            Host.Tick(Frame);
        }
    }

    // Window pixels: the button's centre, a point on the canvas off the button, and a point on the left bar.
    private static readonly (int X, int Y) OnButton = (640, 512), OffButton = (640, 100), OnBar = (200, 512);

    private static RawInputEvent Move((int X, int Y) p) => new(RawInputKind.Motion, p.X, p.Y);
    private static RawInputEvent Down((int X, int Y) p) => new(RawInputKind.ButtonDown, p.X, p.Y);
    private static RawInputEvent Up((int X, int Y) p) => new(RawInputKind.ButtonUp, p.X, p.Y);

    [Fact]
    public void A_press_and_release_inside_one_frame_still_clicks()
    {
        var f = new Fixture();
        // By the time the frame runs the button is already up again, so looking only at the final
        // button state would lose the click.
        f.Send(Move(OnButton), Down(OnButton), Up(OnButton));
        Assert.Equal(1, f.Clicks);
        Assert.False(f.Button.IsPressed);
    }

    [Fact]
    public void Releasing_on_the_bars_clicks_nothing_and_lets_go_of_the_button()
    {
        var f = new Fixture();
        // The press gets a frame of its own so that IsPressed can be seen before the release.
        f.Send(Move(OnButton), Down(OnButton));
        Assert.True(f.Button.IsPressed);
        f.Send(Move(OnBar), Up(OnBar));
        Assert.Equal(0, f.Clicks);
        Assert.False(f.Button.IsPressed);
        // A pointer over a bar has no place on the canvas, so its position is null and not a point
        // clamped to the edge.
        Assert.Null(f.Host.Input.PointerPosition);
    }

    [Fact]
    public void A_press_that_starts_on_the_bars_is_not_a_click_on_the_canvas()
    {
        var f = new Fixture();
        // The release does land on the button; the click is refused because the press began
        // elsewhere.
        f.Send(Move(OnBar), Down(OnBar), Move(OnButton), Up(OnButton));
        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void The_pointer_leaves_with_the_window_and_hover_ends()
    {
        var f = new Fixture();
        f.Send(Move(OnButton));
        Assert.True(f.Button.IsHovered);
        f.Send(new RawInputEvent(RawInputKind.WindowLeave, 0, 0));
        Assert.False(f.Button.IsHovered);
        // Coming back beside the button restores a pointer position without reviving the old
        // hover.
        f.Send(Move(OffButton));
        Assert.False(f.Button.IsHovered);
        Assert.NotNull(f.Host.Input.PointerPosition);
    }

    [Fact]
    public void Keys_map_to_game_keys_with_control_and_only_editing_keys_repeat()
    {
        var f = new Fixture();
        const int ctrl = 0x40, shift = 0x01;
        f.Send(
            new RawInputEvent(RawInputKind.KeyDown, 0, 0, 27),                        // Escape
            new RawInputEvent(RawInputKind.KeyDown, 0, 0, 27, Repeat: true),          // held: dropped
            new RawInputEvent(RawInputKind.KeyDown, 0, 0, 'v'),                       // a plain v is typing, not a key
            new RawInputEvent(RawInputKind.KeyDown, 0, 0, 'v', ctrl),                 // Ctrl+V
            new RawInputEvent(RawInputKind.KeyDown, 0, 0, 8, shift, Repeat: true),    // held Backspace repeats
            new RawInputEvent(RawInputKind.KeyDown, 0, 0, 0x40000058));               // keypad Enter
        // Six events leave four presses, in the order sent. The comparison covers the modifiers
        // too, so the repeated Backspace must still carry Shift.
        Assert.Equal(
            [new KeyPress(GameKey.Escape), new KeyPress(GameKey.V, Control: true), new KeyPress(GameKey.Backspace, Shift: true), new KeyPress(GameKey.Enter)],
            f.Keys);
    }

    [Fact]
    public void F11_and_Alt_Enter_toggle_fullscreen_and_never_reach_the_game()
    {
        var f = new Fixture();
        int toggles = 0;
        // The window's part is played by a counter, so the shortcut is tested without a window.
        f.Input.ToggleFullscreen = () => toggles++;
        const int alt = 0x0100, ctrl = 0x40;
        f.Send(
            new RawInputEvent(RawInputKind.KeyDown, 0, 0, 0x40000044),               // F11
            new RawInputEvent(RawInputKind.KeyDown, 0, 0, 0x40000044, Repeat: true), // held: once only
            new RawInputEvent(RawInputKind.KeyDown, 0, 0, 13, alt),                  // Alt+Enter
            new RawInputEvent(RawInputKind.KeyDown, 0, 0, 13),                       // a plain Enter is the game's
            new RawInputEvent(RawInputKind.KeyDown, 0, 0, 'p'),
            new RawInputEvent(RawInputKind.KeyDown, 0, 0, 'm'),
            new RawInputEvent(RawInputKind.KeyDown, 0, 0, 'm', ctrl));               // not a shortcut of ours
        // Two toggles come from the first F11 and Alt+Enter. The held F11 adds none, and Ctrl+M
        // appears neither here nor among the keys.
        Assert.Equal(2, toggles);
        Assert.Equal([new KeyPress(GameKey.Enter), new KeyPress(GameKey.P), new KeyPress(GameKey.M)], f.Keys);
    }

    [Fact]
    public void H_asks_for_a_hint_once_per_press_and_not_with_control()
    {
        var f = new Fixture();
        const int ctrl = 0x40;
        // Only the first event counts: the second is a repeat of a held key and the third carries
        // Control.
        f.Send(
            new RawInputEvent(RawInputKind.KeyDown, 0, 0, 'h'),
            new RawInputEvent(RawInputKind.KeyDown, 0, 0, 'h', Repeat: true),
            new RawInputEvent(RawInputKind.KeyDown, 0, 0, 'h', ctrl));
        Assert.Equal([new KeyPress(GameKey.H)], f.Keys);
    }
}
