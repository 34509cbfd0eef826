using System.Diagnostics;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using MofuruReversi.Desktop.Art;
using MofuruReversi.Desktop.Automation;
using MofuruReversi.Desktop.Demo;
using MofuruReversi.Desktop.Fonts;
using MofuruReversi.Desktop.Input;
using MofuruReversi.Desktop.Ports;
using MofuruReversi.Desktop.Rendering;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;

namespace MofuruReversi.Desktop;

/// <summary>
/// The window: a resizable 9:16 view of the game. Each MonoGame Update polls input into the
/// game host and runs one host frame; each Draw renders the scene. Automation options (capture,
/// layout, stats, timed exit) hang off the same loop.
/// </summary>
public sealed class MofuruGame : Game
{
    public const string WindowTitle = "Mofuru Reversi";
    private const int DefaultWidth = 540, DefaultHeight = 960;

    /// <summary>The smallest window: the smallest text (36 canvas units) is still 12 pixels tall.</summary>
    public const int MinWindowWidth = 360, MinWindowHeight = 640;

    private readonly DesktopOptions _options;
    private readonly ILoggerFactory _loggerFactory;
    private readonly ILogger _logger;
    private readonly long _mainStarted;
    private readonly GraphicsDeviceManager _graphics;
    private DesktopInput _input = new(null);
    private readonly FrameStats _stats = new();
    private readonly ControlChannel _control = new();
    private readonly string? _placementPath;
    private WindowPlacement? _placement;
    private readonly Task<FontSet> _fontsLoading;
    private readonly ArtStudio _studio;
    private FontSet? _fonts;
    private FrameRenderer? _renderer;
    private MonoGameAudioOutput? _audio;
    private readonly Task<HostStart> _hostStarting;
    private readonly TaskCompletionSource<bool> _windowReady = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private GameHost? _host;
    private IDisposable? _hostScope;
    private bool _captured;
    private bool _layoutWritten;
    private bool _resizing;
    private bool _fullscreen;
    private Rectangle _windowed;
    private readonly (int Width, int Height) _largest;
    private long? _resizedAt;
    private static readonly TimeSpan ResizeSettleDelay = TimeSpan.FromSeconds(2);
    private bool _exiting;
    private readonly FramePacer _pacer = new();
    private SdlEventWatch? _events;
    private bool _settled;
    private long _skipped;
    private Letterbox _prepared;
    private bool _changed = true;
    private TimeSpan? _lastTick;

    /// <param name="placementLoading">The remembered window being read (null: read it here), when no size was asked for.</param>
    public MofuruGame(DesktopOptions options, ILoggerFactory loggerFactory, long mainStarted, Task<WindowPlacement?>? placementLoading = null)
    {
        _options = options;
        _loggerFactory = loggerFactory;
        _logger = loggerFactory.CreateLogger("Desktop");
        _mainStarted = mainStarted;
        // The title scene's sound manager wants the synthesized clips: they are made meanwhile.
        Framework.Sound.SoundSynthesizer.StartMaking();
        // The game (services, then the save files and the title scene) is built on a worker while
        // SDL, the GL context and the renderer come up; it touches none of them. The window takes
        // it over in Initialize.
        _hostStarting = Task.Run(StartHost);
        // Fonts and pictures are prepared on worker threads while the window and GL context come up.
        _fontsLoading = Task.Run(() => FontSet.Load(new FontLocator(), loggerFactory.CreateLogger("Desktop.Fonts")));
        if (options.WindowSize is null)
        {
            _placementPath = WindowPlacement.DefaultPath();
            // The game's constructor has brought up SDL's video, so the screens can be read here.
            var saved = placementLoading is not null ? placementLoading.GetAwaiter().GetResult() : WindowPlacement.Load(_placementPath);
            _placement = saved is not null ? OnScreen(saved) : null;
        }
        var (w, h) = options.WindowSize ?? (_placement is { } p ? (p.Width, p.Height) : (DefaultWidth, DefaultHeight));
        // No larger than the largest display: a window beyond it shows nothing more and costs its memory all the same.
        _largest = WindowPlacement.Largest(SdlDisplays.AllBounds());
        (w, h) = WindowPlacement.Capped(w, h, _largest, MinWindowWidth, MinWindowHeight);
        if (options.WindowSize is { } asked && asked != (w, h))
            _logger.LogInformation("window {AskedWidth}x{AskedHeight} is larger than the largest display: opened at {Width}x{Height}", asked.Width, asked.Height, w, h);
        _windowed = new Rectangle(_placement?.X ?? 0, _placement?.Y ?? 0, w, h);
        var canvas = Letterbox.For(w, h).CanvasRect;
        _studio = new ArtStudio(_fontsLoading.ContinueWith(static t => t.Result.Painter, TaskScheduler.Default),
            new ArtCache(ArtCache.DefaultDirectory(Environment.GetEnvironmentVariable), ArtCache.PainterBuild),
            ((int)MathF.Ceiling(canvas.Width), (int)MathF.Ceiling(canvas.Height)));
        _studio.Start(Math.Clamp(Environment.ProcessorCount - 2, 1, 4));
        _graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredBackBufferWidth = w,
            PreferredBackBufferHeight = h,
            PreferMultiSampling = false,
            SynchronizeWithVerticalRetrace = true,
        };
        // The loop paces itself (FramePacer): MonoGame's fixed step spins through the last
        // milliseconds of every frame, and its inactive sleep would come on top of ours.
        IsFixedTimeStep = false;
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = WindowTitle;
        Exiting += (_, _) => OnQuit();
    }

    /// <summary>The running game (after Initialize).</summary>
    public GameHost? Host => _host;

    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        long t0 = Stopwatch.GetTimestamp();
        base.Initialize();
        if (_placement is { } p) Window.Position = new Point(p.X, p.Y);
        _events = SdlEventWatch.TryStart();
        SetSizeLimit("SDL_SetWindowMinimumSize", MinWindowWidth, MinWindowHeight);
        SetSizeLimit("SDL_SetWindowMaximumSize", _largest.Width, _largest.Height);
        _input = new DesktopInput(_events) { ToggleFullscreen = ToggleFullscreen };
        if (_placement is { Fullscreen: true } || _options.Fullscreen) SetFullscreen(true);
        // Without a compositor the window's image can be lost when it is uncovered or refocused: draw it again.
        Activated += (_, _) => OnFocusChanged(true);
        Deactivated += (_, _) => OnFocusChanged(false);
        Window.ClientSizeChanged += (_, _) => OnResized();
        Window.TextInput += (_, e) => { if (_host is not null) DesktopInput.OnTextInput(_host.Input, e.Character); };

        long t1 = Stopwatch.GetTimestamp();
        _fonts = _fontsLoading.Result;
        var faces = _fonts.FacesInUse;
        _options.App.FontsInUse = () => faces;
        if (!_fonts.CanDrawText)
        {
            // Nothing can be written in the window: the console line is all the player gets.
            FailStart(new Framework.Save.StartupFailureException(
                "No font was found; install one (on Debian: apt-get install fonts-noto-cjk) and start again.",
                "フォントが見つかりません。フォント（Debian では fonts-noto-cjk）を入れてから、もう一度起動してください。"));
            _windowReady.TrySetResult(false);
            Exit();
            return;
        }
        _windowReady.TrySetResult(true);
        long t2 = Stopwatch.GetTimestamp();
        _renderer = new FrameRenderer(GraphicsDevice, _fonts, _studio, _loggerFactory.CreateLogger("Desktop.Pictures"));
        long t3 = Stopwatch.GetTimestamp();

        var started = _hostStarting.GetAwaiter().GetResult();
        _host = started.Host;
        if (started.Failure is { } e)
        {
            var failure = e as Framework.Save.StartupFailureException ?? new Framework.Save.StartupFailureException(
                $"The game could not start ({e.GetType().Name}: {e.Message}); the save files were left as they are; details are in the log.",
                "ゲームを始められませんでした。セーブファイルはそのままです。詳しくはログをご覧ください。", e);
            FailStart(failure);
            ShowFailure(failure, started.Options);
        }
        // The window runs one host on its thread for its whole life: make it current once.
        _hostScope = _host!.Enter();
        if (_options.ControlStdin) _control.Start(Console.In);
        long t4 = Stopwatch.GetTimestamp();
        _logger.LogInformation("window {Width}x{Height} on {Adapter}; start-up: main {Main:F0} ms, device {Device:F0} ms, fonts {Fonts:F0} ms, renderer {Renderer:F0} ms, game {Game:F0} ms (built in {Built:F0} ms beside the window)",
            Width, Height, GraphicsDevice.Adapter.Description, Stopwatch.GetElapsedTime(_mainStarted, t0).TotalMilliseconds,
            Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds,
            Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds, Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds, _hostStarting.Result.Took.TotalMilliseconds);
    }

    /// <summary>What the worker built: the host (null when even its creation failed), why the start failed if it did, and the time it worked (waits left out).</summary>
    private sealed record HostStart(GameHost? Host, GameHostOptions Options, Exception? Failure, TimeSpan Took);

    private HostStart StartHost()
    {
        long t0 = Stopwatch.GetTimestamp();
        var time = new LoopTimeProvider(DateTimeOffset.UtcNow, TimeZoneInfo.Local);
        _audio = new MonoGameAudioOutput(time, _loggerFactory.CreateLogger<MonoGameAudioOutput>());
        var hostOptions = new GameHostOptions
        {
            RealTimeClock = true,
            Time = time,
            LoggerFactory = _loggerFactory,
            ConfigureAppServices = BindPorts,
        };
        GameHost? host = null;
        try
        {
            host = GameApp.CreateHost(_options.App, hostOptions);
            // SQLite's library is loaded and its open path run on a store in memory meanwhile: no file is touched.
            using (Framework.Save.SqliteSaveStore.OpenInMemory()) { }
            if (_options.Demo is null)
            {
                // A setting that fails here fails again in Start, after the save files, whose reason comes first.
                try { GameApp.ReadSettings(host); }
                catch (Exception e) { _logger.LogDebug(e, "settings not read ahead"); }
            }
            // A start that fails for want of a window or a font leaves the save files alone:
            // they are opened only once both are there.
            var worked = Stopwatch.GetElapsedTime(t0);
            if (!_windowReady.Task.GetAwaiter().GetResult()) return new HostStart(host, hostOptions, null, worked);
            t0 = Stopwatch.GetTimestamp();
            if (_options.Demo is { } demo)
            {
                host.SceneManager.Register(new DemoScene(demo));
                host.SceneManager.LoadNow(DemoScene.SceneName);
            }
            else GameApp.Start(host);
            return new HostStart(host, hostOptions, null, worked + Stopwatch.GetElapsedTime(t0));
        }
        catch (Exception e)
        {
            return new HostStart(host, hostOptions, e, Stopwatch.GetElapsedTime(t0));
        }
    }

    /// <summary>The one way a start fails: the log gets the cause with its stack, stderr one line, the process its exit code.</summary>
    private void FailStart(Framework.Save.StartupFailureException failure)
    {
        _logger.LogError(failure.InnerException, "start-up failed: {Message}", failure.Message);
        Console.Error.WriteLine(failure.Message);
        ExitCode = failure.ExitCode;
    }

    /// <summary>Replaces whatever the failed start built with the failure screen, on a host that has no save files at all.</summary>
    private void ShowFailure(Framework.Save.StartupFailureException failure, GameHostOptions hostOptions)
    {
        try
        {
            _host?.Dispose();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ObjectDisposedException)
        {
            _logger.LogWarning(e, "the failed start could not be cleaned up");
        }
        var language = Framework.Languages.Localization.ChooseLanguage(_options.App.Language, new DesktopDeviceInfo(TimeProvider.System).SystemLanguage);
        _host = new GameHost(new GameHostOptions
        {
            RealTimeClock = true,
            Time = hostOptions.Time,
            LoggerFactory = _loggerFactory,
            ConfigureAppServices = BindPorts,
        });
        _host.SceneManager.Register(new StartupFailureScene(failure, language, Exit));
        _host.SceneManager.LoadNow(StartupFailureScene.SceneName);
    }

    private bool _paused;

    // Losing the focus or being minimized is the desktop's pause; getting it back is the resume.
    protected override void OnDeactivated(object sender, EventArgs args)
    {
        base.OnDeactivated(sender, args);
        SetPaused(true);
    }

    protected override void OnActivated(object sender, EventArgs args)
    {
        base.OnActivated(sender, args);
        SetPaused(false);
    }

    private void SetPaused(bool paused)
    {
        if (_host is null || paused == _paused) return;
        _paused = paused;
        _host.Pause(paused);
    }

    private void BindPorts(IServiceCollection services)
    {
        services.AddSingleton<IAudioOutput>(_audio!);
        services.AddSingleton<IClipboard>(sp => new SdlClipboard(sp.GetRequiredService<ILogger<SdlClipboard>>()));
        services.AddSingleton<IUrlOpener>(sp => new SystemUrlOpener(sp.GetRequiredService<ILogger<SystemUrlOpener>>()));
        services.AddSingleton<IScreenCapture>(new WindowScreenCapture(CapturePng));
        services.AddSingleton<IDeviceInfo>(sp => new DesktopDeviceInfo(sp.GetRequiredService<TimeProvider>()));
        services.AddSingleton<IRumble>(new GamepadRumble());
    }

    private static readonly Func<MouseState> MouseState = Mouse.GetState;
    private static readonly Func<KeyboardState> KeyboardState = Keyboard.GetState;

    private int Width => GraphicsDevice.PresentationParameters.BackBufferWidth;

    private int Height => GraphicsDevice.PresentationParameters.BackBufferHeight;

    private Letterbox Box => Letterbox.For(Width, Height);

    /// <summary>The game lays itself out for the canvas the window shows now.</summary>
    private Letterbox SyncedBox()
    {
        var box = Box;
        _host?.Screen.SetWidth(box.CanvasWidth);
        return box;
    }

    private double Elapsed => Stopwatch.GetElapsedTime(_mainStarted).TotalSeconds;

    protected override void Update(GameTime gameTime)
    {
        if (_host is null || _exiting) return;
        var wait = _pacer.Wait(Stopwatch.GetElapsedTime(_mainStarted), _changed, IsActive);
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        var elapsed = Stopwatch.GetElapsedTime(_mainStarted);
        var delta = _lastTick is { } last ? elapsed - last : gameTime.ElapsedGameTime;
        _lastTick = elapsed;
        _stats.BeginSection();
        _input.Poll(_host.Input, SyncedBox(), MouseState, KeyboardState);
        _host.Tick(delta);
        _audio!.Update();
        if (_stats.Frames > 0 && !_settled && !_renderer!.Sprites.UploadOne() && _renderer.Sprites.AllUploaded)
        {
            _settled = true;
            MemorySettle.Now();
        }
        // A resize leaves the pictures and buffers of the sizes passed through as garbage: given back once it has stopped.
        if (_resizedAt is { } resized && Stopwatch.GetElapsedTime(resized) > ResizeSettleDelay)
        {
            _resizedAt = null;
            MemorySettle.Now();
        }
        _stats.EndSection();
        Automate();
        if (_exiting) return;
        if (_events?.TakeExposed() == true) _renderer!.Invalidate();
        _stats.BeginSection();
        // Nothing on screen changed: leave the window's image as it is and skip drawing.
        _prepared = SyncedBox();
        _changed = _renderer!.Prepare(_host.SceneManager, _prepared, Elapsed);
        _stats.EndSection();
        if (!_changed)
        {
            _stats.EndFrame(elapsed, drawn: false);
            _skipped++;
            SuppressDraw();
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_host is null || _renderer is null) return;
        _stats.BeginSection();
        _renderer.Present(_prepared);
        _stats.EndSection();
        _stats.EndFrame(Stopwatch.GetElapsedTime(_mainStarted), drawn: true);
        if (_stats.Frames == 1) _logger.LogInformation("first frame after {Ms:F0} ms", _stats.FirstFrameMs);
        base.Draw(gameTime);
    }

    private void Automate()
    {
        double t = Elapsed;
        if (_options.LayoutPath is { } layout && !_layoutWritten && _stats.Frames > 0)
        {
            _layoutWritten = true;
            Written(WriteLayout(layout), "layout report", layout);
        }
        if (_options.CapturePath is { } capture && !_captured && t >= _options.CaptureAfterSeconds && _stats.Frames > 0)
        {
            _captured = true;
            bool captured = CapturePng(capture);
            ControlChannel.Reply(captured ? $"ok capture {capture}" : $"error capture {capture}");
            Written(captured, "screenshot", capture);
        }
        while (_control.TryTake(out var command, out var argument))
        {
            switch (command)
            {
                case "capture" when argument.Length > 0:
                    bool captured = CapturePng(Path.GetFullPath(argument));
                    ControlChannel.Reply(captured ? $"ok capture {argument}" : $"error capture {argument}");
                    Written(captured, "screenshot", argument);
                    break;
                case "layout" when argument.Length > 0:
                    bool written = WriteLayout(Path.GetFullPath(argument));
                    ControlChannel.Reply(written ? $"ok layout {argument}" : $"error layout {argument}");
                    Written(written, "layout report", argument);
                    break;
                case "frames":
                    // Frames drawn into the window and frames that found nothing changed (an idle window draws none).
                    ControlChannel.Reply($"ok frames {_renderer?.Presented ?? 0} {_skipped}");
                    break;
                case "quit" or "eof":
                    Exit();
                    return;
                default:
                    ControlChannel.Reply($"error unknown command '{command}'");
                    break;
            }
        }
        if (_options.ExitAfterSeconds is { } exitAfter && t >= exitAfter) Exit();
    }

    /// <summary>An automation file that could not be written: one line on stderr, and the run ends with exit code 1.</summary>
    private void Written(bool written, string what, string path)
    {
        if (written) return;
        Console.Error.WriteLine($"The {what} {path} could not be written; check that its folder exists and can be written.");
        ExitCode = 1;
    }

    private bool WriteLayout(string path)
    {
        try
        {
            LayoutReport.Write(path, _host!, SyncedBox());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logger.LogWarning("layout to {Path} failed: {Message}", path, e.Message);
            return false;
        }
    }

    private bool CapturePng(string path) =>
        _renderer is not null && _host is not null && _renderer.CapturePng(_host.SceneManager, SyncedBox(), Elapsed, path);

    private void OnFocusChanged(bool focused)
    {
        _renderer?.Invalidate();
        _logger.LogInformation(focused ? "window focused" : "window unfocused: at most {Fps} frames a second", (int)(1 / FramePacer.InactiveInterval.TotalSeconds));
    }

    private void OnResized()
    {
        if (_resizing) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        // A window manager that ignores the maximum size gets the window back at the largest.
        var (w, h) = WindowPlacement.Capped(b.Width, b.Height, _largest, MinWindowWidth, MinWindowHeight);
        if (w == _graphics.PreferredBackBufferWidth && h == _graphics.PreferredBackBufferHeight && (w, h) == (b.Width, b.Height)) return;
        _resizing = true;
        _graphics.PreferredBackBufferWidth = w;
        _graphics.PreferredBackBufferHeight = h;
        _graphics.ApplyChanges();
        if ((w, h) != (b.Width, b.Height)) SetWindowSize(w, h);
        _resizing = false;
        _resizedAt = Stopwatch.GetTimestamp();
        if (!_fullscreen) _windowed = new Rectangle(Window.Position.X, Window.Position.Y, w, h);
    }

    /// <summary>F11 and Alt+Enter: fullscreen on the window's display, or back to the window as it was.</summary>
    private void ToggleFullscreen() => SetFullscreen(!_fullscreen);

    /// <summary>
    /// Fullscreen as a borderless window over the whole display the window is on: it needs no
    /// mode switch and no window manager, and leaving it gives back the window as it was.
    /// </summary>
    private void SetFullscreen(bool on)
    {
        if (on == _fullscreen) return;
        _resizing = true;
        if (on)
        {
            _windowed = new Rectangle(Window.Position.X, Window.Position.Y, Width, Height);
            var screen = DisplayBounds();
            Window.IsBorderless = true;
            _graphics.PreferredBackBufferWidth = screen.Width;
            _graphics.PreferredBackBufferHeight = screen.Height;
            _graphics.ApplyChanges();
            Window.Position = screen.Location;
        }
        else
        {
            // A screen may have gone while the window was fullscreen.
            var back = OnScreen(new WindowPlacement(_windowed.X, _windowed.Y, _windowed.Width, _windowed.Height));
            _windowed = new Rectangle(back.X, back.Y, back.Width, back.Height);
            Window.IsBorderless = false;
            _graphics.PreferredBackBufferWidth = _windowed.Width;
            _graphics.PreferredBackBufferHeight = _windowed.Height;
            _graphics.ApplyChanges();
            Window.Position = new Point(_windowed.X, _windowed.Y);
        }
        _fullscreen = on;
        _resizing = false;
        _logger.LogInformation("fullscreen {State}: {Width}x{Height}", on ? "on" : "off", Width, Height);
    }

    /// <summary>The bounds of the display the window is on (the adapter's mode when SDL cannot say).</summary>
    private Rectangle DisplayBounds()
    {
        if (SdlDisplays.BoundsOf(Window.Handle) is { } bounds) return bounds;
        var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
        return new Rectangle(0, 0, mode.Width, mode.Height);
    }

    /// <summary>A remembered window moved and resized so that it can be seen on the screens attached now.</summary>
    private static WindowPlacement OnScreen(WindowPlacement placement) =>
        placement.FitTo(SdlDisplays.UsableAreas(), MinWindowWidth, MinWindowHeight);

    /// <summary>SDL_SetWindowMinimumSize, SDL_SetWindowMaximumSize or SDL_SetWindowSize on the window.</summary>
    private void SetSizeLimit(string function, int w, int h)
    {
        var set = Input.SdlLibrary.Export(function);
        if (set == IntPtr.Zero || Window.Handle == IntPtr.Zero) return;
        System.Runtime.InteropServices.Marshal.GetDelegateForFunctionPointer<SetWindowSizeFn>(set)(Window.Handle, w, h);
    }

    private void SetWindowSize(int w, int h) => SetSizeLimit("SDL_SetWindowSize", w, h);

    [System.Runtime.InteropServices.UnmanagedFunctionPointer(System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private delegate void SetWindowSizeFn(IntPtr window, int width, int height);

    private void OnQuit()
    {
        if (_exiting) return;
        _exiting = true;
        _host?.Quit();
        if (_options.CapturePath is { } capture && !_captured)
        {
            Console.Error.WriteLine($"The screenshot {capture} was not taken: the game ended first; give --capture-after a shorter time.");
            ExitCode = 1;
        }
        if (_placementPath is not null && _graphics.GraphicsDevice is not null)
        {
            var pos = Window.Position;
            var placement = _fullscreen
                ? new WindowPlacement(_windowed.X, _windowed.Y, _windowed.Width, _windowed.Height, Fullscreen: true)
                : new WindowPlacement(pos.X, pos.Y, Width, Height);
            placement.Save(_placementPath);
        }
        if (_options.StatsPath is { } stats)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(stats)!);
                File.WriteAllText(stats, _stats.ToJson());
                _logger.LogInformation("frame measurements written to {Path}", stats);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _logger.LogWarning("could not write {Path}: {Message}", stats, e.Message);
                Written(false, "frame measurements file", stats);
            }
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _studio.Dispose();
            _renderer?.Dispose();
            _fonts?.Dispose();
            // A start that stopped before taking the game over (no window, no fonts) still has the worker's host to close.
            if (_host is null)
            {
                _windowReady.TrySetResult(false);
                try { _host = _hostStarting.GetAwaiter().GetResult().Host; }
                catch (Exception e) { _logger.LogWarning(e, "the game built beside the window could not be closed"); }
            }
            _audio?.Dispose();
            _hostScope?.Dispose();
            _host?.Dispose();
        }
        base.Dispose(disposing);
    }
}
