using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace MofuruReversi.Platform;

/// <summary>Settings of one running game.</summary>
public sealed class GameHostOptions
{
    public ILoggerFactory? LoggerFactory { get; set; }

    /// <summary>The clock; a manual one starting at a fixed time when not given.</summary>
    public LoopTimeProvider? Time { get; set; }

    /// <summary>Each frame moves the clock to the wall clock instead of by the frame's delta.</summary>
    public bool RealTimeClock { get; set; }

    /// <summary>App-wide bindings: ports and the single instances that live for the whole run.</summary>
    public Action<IServiceCollection>? ConfigureAppServices { get; set; }

    /// <summary>Tests want a failing component to fail the test, not just a log line.</summary>
    public bool RethrowComponentExceptions { get; set; }
}

/// <summary>
/// One running game: its loop, clock, scenes, input, app-wide container and the per-host
/// "static" state (singleton components, registered controllers). Nothing is process-wide, so
/// several games can run side by side in one process; code finds its own host through
/// <see cref="Current"/>, which the loop sets while it runs a frame.
/// </summary>
public sealed class GameHost : IDisposable
{
    private static readonly AsyncLocal<GameHost?> CurrentHost = new();
    private readonly ServiceProvider _appProvider;
    private readonly List<ServiceDescriptor> _appDescriptors;
    private readonly Dictionary<Type, object?> _statics = new();

    public GameHost(GameHostOptions? options = null)
    {
        options ??= new GameHostOptions();
        StreamErrorRouting.Install();
        LoggerFactory = options.LoggerFactory ?? NullLoggerFactory.Instance;
        Time = options.Time ?? new LoopTimeProvider(new DateTimeOffset(2026, 1, 1, 12, 0, 0, TimeSpan.Zero), TimeZoneInfo.Utc);
        RealTimeClock = options.RealTimeClock;
        RethrowComponentExceptions = options.RethrowComponentExceptions;
        Lifecycle = new Lifecycle(this);
        Loop = new GameLoop(this);
        SceneManager = new SceneManager(this);
        Input = new InputSystem(this);
        FrameProvider = new LoopFrameProvider();
        Singletons = new SingletonRegistry();

        var services = new ServiceCollection();
        services.AddSingleton(this);
        services.AddSingleton<TimeProvider>(Time);
        services.AddSingleton(Time);
        services.AddSingleton(LoggerFactory);
        services.AddSingleton(typeof(ILogger<>), typeof(Logger<>));
        options.ConfigureAppServices?.Invoke(services);
        // Stand-ins for whatever the backend did not bind: tests and headless runs get these.
        services.TryAddSingleton<IClipboard, MemoryClipboard>();
        services.TryAddSingleton<IAudioOutput>(sp => new SilentAudioOutput(sp.GetRequiredService<TimeProvider>()));
        services.TryAddSingleton<IUrlOpener, RecordingUrlOpener>();
        services.TryAddSingleton<IScreenCapture, NoScreenCapture>();
        services.TryAddSingleton<IDeviceInfo>(_ => new ProcessDeviceInfo());
        services.TryAddSingleton<IWebRequests, HttpWebRequests>();
        services.TryAddSingleton<IAndroidBridge, NoAndroidBridge>();
        services.TryAddSingleton<IRumble, NoRumble>();
        _appDescriptors = services.ToList();
        _appProvider = services.BuildServiceProvider();
        AppServices = _appProvider;
    }

    /// <summary>The host running on this flow of execution.</summary>
    public static GameHost Current => CurrentHost.Value
        ?? throw new InvalidOperationException("no game host is running on this thread");

    public static GameHost? CurrentOrNull => CurrentHost.Value;

    public ILoggerFactory LoggerFactory { get; }

    public LoopTimeProvider Time { get; }

    public bool RealTimeClock { get; }

    public bool RethrowComponentExceptions { get; }

    public GameLoop Loop { get; }

    public SceneManager SceneManager { get; }

    public InputSystem Input { get; }

    /// <summary>The canvas shape the window shows: portrait, or wide with the board at the left.</summary>
    public ScreenLayout Screen { get; } = new();

    public LoopFrameProvider FrameProvider { get; }

    public SingletonRegistry Singletons { get; }

    public IServiceProvider AppServices { get; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>The active scene's container, or the app's before any scene is loaded.</summary>
    public IServiceProvider CurrentServices => SceneManager.ActiveScene?.Services ?? AppServices;

    public T GetService<T>() where T : notnull => CurrentServices.GetRequiredService<T>();

    public bool IsQuitting => Singletons.IsQuitting;

    /// <summary>Makes this host current for the calling flow until the result is disposed.</summary>
    public IDisposable Enter()
    {
        var previous = CurrentHost.Value;
        // Already current (a window that entered its host once): nothing to set or restore,
        // which keeps a frame free of the execution-context copy an AsyncLocal write makes.
        if (ReferenceEquals(previous, this)) return NoRestore.Instance;
        CurrentHost.Value = this;
        return new Restore(previous);
    }

    /// <summary>A per-host slot for what would otherwise be a static field.</summary>
    public T? GetStatic<T>() where T : class => _statics.TryGetValue(typeof(T), out var v) ? (T?)v : null;

    public void SetStatic<T>(T? value) where T : class => _statics[typeof(T)] = value;

    /// <summary>Runs one frame of <paramref name="delta"/>.</summary>
    public void Tick(TimeSpan delta) => Loop.Tick(delta);

    /// <summary>Runs frames of <paramref name="frame"/> each until <paramref name="total"/> has passed.</summary>
    public void Run(TimeSpan total, TimeSpan? frame = null)
    {
        var step = frame ?? TimeSpan.FromMilliseconds(1000.0 / 60);
        for (var t = TimeSpan.Zero; t < total; t += step) Tick(step);
    }

    public void Pause(bool paused)
    {
        using var _ = Enter();
        Lifecycle.Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>The quit notice: every component hears it, then singletons stop handing out instances.</summary>
    public void Quit()
    {
        using var _ = Enter();
        Lifecycle.Broadcast(static c => c.OnApplicationQuit(), "OnApplicationQuit");
        Singletons.IsQuitting = true;
    }

    internal void ForwardAppServices(IServiceCollection services)
    {
        // The scene container sees every app binding as the same instance; instances registered
        // this way are not disposed with the scene.
        foreach (var d in _appDescriptors)
        {
            if (d.ServiceType.IsGenericTypeDefinition) { services.Add(d); continue; }
            services.AddSingleton(d.ServiceType, _appProvider.GetRequiredService(d.ServiceType));
        }
    }

    public void Dispose() => _appProvider.Dispose();

    private sealed class Restore(GameHost? previous) : IDisposable
    {
        public void Dispose() => CurrentHost.Value = previous;
    }

    private sealed class NoRestore : IDisposable
    {
        public static readonly NoRestore Instance = new();

        public void Dispose() { }
    }
}
