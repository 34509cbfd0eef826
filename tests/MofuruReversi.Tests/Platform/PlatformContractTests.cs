/*
 * Pins down what game code relies on from the platform layer: component lifecycle, injection,
 * scene reloads, loop time, input routing, picking, singletons and error handling. NewHost
 * registers a Content scene built from a test's delegate and loads it at once, so objects captured
 * inside the delegate are set when it returns. Tests then queue input or change objects and call
 * Tick, which does the work on the calling thread. Calls that need a current host are wrapped in
 * Enter. NewHost rethrows component exceptions; the two tests about failures build a host that
 * logs them instead.
 */
using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using MofuruReversi.Platform;
using R3;

namespace MofuruReversi.Tests.Platform;

public sealed class PlatformContractTests
{
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(16);

    /// <summary>
    /// Records its callbacks in the order they arrive. Construct is private and called by the
    /// platform during injection, with Marker coming from the scene's bindings.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = new();
        public string Tag = "";
        public object? Injected;
        private void Construct(Marker marker) => Injected = marker;
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    private sealed class Marker;

    /// <summary>
    /// Content does not bind this type; a test that wants it resolved must register it through the
    /// bind delegate.
    /// </summary>
    private sealed class Unbound;

    // The default value must not turn a missing collaborator into a silent null.
    private sealed class NeedsUnbound : Component
    {
        public bool Constructed;
        private void Construct(Marker marker, Unbound? unbound = null) => Constructed = true;
    }

    /// <summary>
    /// Both delegates run again on each load of the scene, so whatever build creates or subscribes
    /// is made anew after a reload.
    /// </summary>
    private sealed class Content(Action<Scene> build, Action<IServiceCollection, Scene>? bind = null) : SceneContent
    {
        public override string Name => "Main";
        public override void Build(Scene scene) => build(scene);
        public override void InstallBindings(IServiceCollection services, Scene scene)
        {
            services.AddSingleton<Marker>();
            bind?.Invoke(services, scene);
        }
    }

    private static GameHost NewHost(Action<Scene> build, Action<IServiceCollection, Scene>? bind = null)
    {
        // Rethrowing turns an exception inside a component into a test failure at the call that
        // caused it.
        var host = new GameHost(new GameHostOptions { RethrowComponentExceptions = true });
        host.SceneManager.Register(new Content(build, bind));
        host.SceneManager.LoadNow("Main");
        return host;
    }

    [Fact]
    public void Lifecycle_runs_in_documented_order_and_inactive_objects_get_no_update()
    {
        Probe? active = null, inactive = null;
        var host = NewHost(_ =>
        {
            active = new GameObject("a").AddComponent<Probe>();
            var off = new GameObject("b");
            // Switched off before the component is added, so that not even Awake may run.
            off.SetActive(false);
            inactive = off.AddComponent<Probe>();
        });
        host.Tick(Frame);
        host.Tick(Frame);
        // Two ticks give one Start and two Updates: Start and the first Update share the first
        // tick.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update" }, active!.Calls);
        Assert.IsType<Marker>(active.Injected);
        Assert.Empty(inactive!.Calls);

        inactive.GameObject.SetActive(true);
        host.Tick(Frame);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, inactive.Calls);

        // The third Update in the list below comes from the tick just above, when this object was
        // still active. The tick after switching it off adds none, and destroying it while
        // inactive adds OnDestroy without a second OnDisable.
        active.GameObject.SetActive(false);
        host.Tick(Frame);
        GameObject.Destroy(active.GameObject);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update", "Update", "OnDisable", "OnDestroy" }, active.Calls);
    }

    [Fact]
    public void A_missing_binding_stops_the_scene_build_naming_the_type_and_the_component()
    {
        NeedsUnbound? needy = null;
        var e = Assert.Throws<InvalidOperationException>(() => NewHost(_ =>
        {
            // Placed under a parent so that the message has to give the full path, Root/Needy, and
            // not just the object's name.
            needy = new GameObject("Needy", new GameObject("Root")).AddComponent<NeedsUnbound>();
        }));
        Assert.Equal("cannot inject Unbound into NeedsUnbound on 'Root/Needy'.Construct: no binding", e.Message);
        Assert.False(needy!.Constructed);

        // Bound, the same component is built and constructed.
        NeedsUnbound? bound = null;
        NewHost(_ => bound = new GameObject("Needy").AddComponent<NeedsUnbound>(), (services, _) => services.AddSingleton<Unbound>());
        Assert.True(bound!.Constructed);
    }

    [Fact]
    public void Scene_reload_rebuilds_the_container_and_disposes_subscriptions()
    {
        // Lives outside the scene, so only AddTo can end a subscription when its component goes.
        var subject = new Subject<int>();
        var seen = new List<int>();
        Marker? firstMarker = null;
        var host = NewHost(scene =>
        {
            var p = new GameObject("p").AddComponent<Probe>();
            subject.Subscribe(seen.Add).AddTo(p);
        });
        using (host.Enter()) firstMarker = host.GetService<Marker>();
        subject.OnNext(1);
        host.Tick(Frame);
        // LoadScene only queues the reload, which is why a load is pending until the next tick
        // carries it out.
        using (host.Enter()) host.SceneManager.LoadScene("Main");
        Assert.True(host.SceneManager.HasPendingLoad);
        host.Tick(Frame);
        subject.OnNext(2);
        // Had the old subscription survived, the second value would have been recorded twice,
        // giving 1, 2, 2.
        Assert.Equal(new[] { 1, 2 }, seen); // the new scene subscribed again, the old one is gone
        using (host.Enter()) Assert.NotSame(firstMarker, host.GetService<Marker>());
        // One load from NewHost and one from the reload.
        Assert.Equal(2, host.SceneManager.LoadCount);
    }

    [Fact]
    public async Task Timers_and_awaits_resume_on_the_loop_thread_at_loop_time()
    {
        var host = NewHost(_ => { });
        var fired = new List<long>();
        Observable.Timer(TimeSpan.FromSeconds(1), host.Time).Subscribe(_ => fired.Add(host.Loop.FrameCount));
        int? continuationThread = null;
        Task? pending = null;
        // Posted so that Run starts inside the loop, where its await picks up the loop's context
        // to resume on.
        host.Loop.Post(() =>
        {
            pending = Run();
            async Task Run()
            {
                // Joins a delay in loop time with work on a pool thread. Either may finish last,
                // and the continuation must come back to the loop thread in both cases.
                await Task.WhenAll(Task.Delay(TimeSpan.FromMilliseconds(500), host.Time), Task.Run(() => Thread.Sleep(1)));
                continuationThread = Environment.CurrentManagedThreadId;
            }
        });
        // Tick runs the loop on the thread that calls it, so this thread is the loop thread. It is
        // read before the test's own await, which may resume elsewhere.
        int loopThread = Environment.CurrentManagedThreadId;
        // Two seconds of loop time in steps of 100 ms: the delay is due at the fifth frame and the
        // timer at the tenth.
        for (int i = 0; i < 20; i++) host.Tick(TimeSpan.FromMilliseconds(100));
        Assert.NotNull(pending);
        // On a busy machine the worker may finish only after those frames; its continuation
        // then waits for a later drain, so keep the loop turning (bounded) until it has run.
        for (int i = 0; i < 5000 && !pending!.IsCompleted; i++)
        {
            Thread.Sleep(1);
            host.Tick(TimeSpan.FromMilliseconds(1));
        }
        await pending!;
        Assert.Equal(loopThread, continuationThread);
        Assert.Single(fired);
        // One second is reached in the tenth tick; the range allows for a count read before or
        // after that frame is added.
        Assert.InRange(fired[0], 9, 10);
    }

    [Fact]
    public void Click_reaches_only_the_topmost_raycast_target()
    {
        Button? under = null, over = null;
        var host = NewHost(_ =>
        {
            var canvas = new GameObject("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            canvas.RectTransform!.Stretch();
            // Boxes are given by centre and size, so this one spans x from 340 to 740. The guard
            // covers 490 to 590 and the upper button 650 to 750, both overlapping it.
            under = MakeButton(canvas, "Under", 540, 960, 400, 200);
            var guard = new GameObject("Guard", canvas, ui: true);
            guard.RectTransform!.SetBox(540, 960, 100, 100);
            // An image without a button still takes the tap, and the tap is not passed on to what
            // lies below.
            guard.AddComponent<Image>();
            over = MakeButton(canvas, "Over", 700, 960, 100, 100);
        });
        int underClicks = 0, overClicks = 0;
        under!.OnClick.Subscribe(_ => underClicks++);
        over!.OnClick.Subscribe(_ => overClicks++);
        host.Input.Tap(new Vector2(540, 960)); // the touch guard covers the lower button here
        host.Input.Tap(new Vector2(400, 960)); // only the lower button
        host.Input.Tap(new Vector2(700, 960)); // the upper button, drawn over the lower one
        host.Tick(Frame);
        // Only the second of the three taps may reach the lower button.
        Assert.Equal(1, underClicks);
        Assert.Equal(1, overClicks);
    }

    private static Button MakeButton(GameObject parent, string name, float x, float y, float w, float h)
    {
        var o = new GameObject(name, parent, ui: true);
        o.RectTransform!.SetBox(x, y, w, h);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    private sealed class Cell : Component, IPointerClickHandler
    {
        public int X, Z;
        /// <summary>
        /// Has to be set before the first click; each square shares the test's one list.
        /// </summary>
        public List<(int, int)> Log = null!;
        public void OnPointerClick() => Log.Add((X, Z));
    }

    [Fact]
    public void Picking_hits_the_square_under_the_pointer()
    {
        var clicks = new List<(int, int)>();
        Camera? cam = null;
        var host = NewHost(_ =>
        {
            var camObj = new GameObject("Camera");
            cam = camObj.AddComponent<Camera>();
            camObj.Transform.LocalPosition = new Vector3(0, 16, 3);
            cam.Viewport = new UiRect(60, 220, 960, 1080);
            cam.LookAt(Vector3.Zero, -Vector3.UnitZ);
            for (int x = 0; x < 8; x++)
                for (int z = 0; z < 8; z++)
                {
                    var sq = new GameObject($"Square{x}{z}");
                    // Centres the 8 × 8 board on the origin: indices 0 to 7 become -3.5 to 3.5.
                    sq.Transform.LocalPosition = new Vector3(x - 3.5f, 0, z - 3.5f);
                    sq.AddComponent<BoxCollider>().Size = new Vector3(1, 0.1f, 1);
                    var cell = sq.AddComponent<Cell>();
                    cell.X = x; cell.Z = z; cell.Log = clicks;
                }
        });
        using (host.Enter())
        {
            // Two opposite corners and two squares with unequal indices, so swapped axes or a
            // mirrored board would show.
            foreach (var (x, z) in new[] { (0, 0), (7, 7), (2, 5), (6, 1) })
            {
                // The height 0.05 is half the collider's 0.1, so the point is the middle of the
                // square's top face. Square (2, 5) is aimed at (-1.5, 0.05, 1.5).
                var p = cam!.WorldToCanvas(new Vector3(x - 3.5f, 0.05f, z - 3.5f))!.Value;
                var ray = cam.CanvasPointToRay(p);
                Assert.True(ray.HasValue, $"no ray at {p}");
                Assert.NotNull(host.Input.Pick3D(p));
                host.Input.Tap(p);
                host.Tick(Frame);
                // Checked after each tap, so a wrong square is caught at its own step and not only
                // in the final count.
                Assert.Equal((x, z), clicks[^1]);
            }
        }
        Assert.Equal(4, clicks.Count);
    }

    private sealed class Manager : SingletonComponent<Manager>;

    [Fact]
    public void Singleton_is_created_once_survives_reload_and_is_gone_after_quit()
    {
        var host = NewHost(_ => { });
        using (host.Enter())
        {
            var m = Manager.Instance!;
            Assert.Equal(typeof(Manager).FullName + " (singleton)", m.GameObject.Name);
            Assert.Same(m, Manager.Instance);
            host.SceneManager.LoadNow("Main");
            Assert.Same(m, Manager.Instance);
            host.Quit();
            // After quitting, asking for the instance must give null and not create a new one.
            Assert.Null(Manager.Instance);
        }
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on()
    {
        var logs = new CapturingLoggerProvider();
        // Rethrowing is left off, unlike in NewHost, so the exception goes to the log and not to
        // the caller of Tick.
        var host = new GameHost(new GameHostOptions { LoggerFactory = LoggerFactory.Create(b => b.AddProvider(logs)) });
        host.SceneManager.Register(new Content(_ =>
        {
            new GameObject("bad").AddComponent<Throwing>();
            new GameObject("good").AddComponent<Probe>();
        }));
        var scene = host.SceneManager.LoadNow("Main");
        host.Tick(Frame);
        Assert.Contains("Update", scene.FindComponent<Probe>()!.Calls);
        Assert.Contains(logs.Entries, e => e.Level == LogLevel.Error && e.Exception is InvalidOperationException);
    }

    /// <summary>
    /// Throws a different exception type from the button and key handlers, so the log shows which
    /// of the three routes each entry came from.
    /// </summary>
    private sealed class ThrowingCell : Component, IPointerClickHandler
    {
        public void OnPointerClick() => throw new KeyNotFoundException("cell");
    }

    [Fact]
    public void A_failing_input_handler_is_logged_with_its_stack_and_later_input_still_arrives()
    {
        var logs = new CapturingLoggerProvider();
        var host = new GameHost(new GameHostOptions { LoggerFactory = LoggerFactory.Create(b => b.AddProvider(logs)) });
        Button? bad = null, good = null;
        Camera? cam = null;
        host.SceneManager.Register(new Content(_ =>
        {
            var canvas = new GameObject("Canvas", ui: true);
            canvas.AddComponent<Canvas>();
            canvas.RectTransform!.Stretch();
            bad = MakeButton(canvas, "Bad", 200, 100, 100, 100);
            good = MakeButton(canvas, "Good", 800, 100, 100, 100);
            var camObj = new GameObject("Camera");
            cam = camObj.AddComponent<Camera>();
            camObj.Transform.LocalPosition = new Vector3(0, 16, 3);
            cam.Viewport = new UiRect(60, 220, 960, 1080);
            cam.LookAt(Vector3.Zero, -Vector3.UnitZ);
            var cell = new GameObject("Cell");
            cell.AddComponent<BoxCollider>().Size = new Vector3(1, 0.1f, 1);
            cell.AddComponent<ThrowingCell>();
        }));
        host.SceneManager.LoadNow("Main");
        int goodClicks = 0, keys = 0;
        bad!.OnClick.Subscribe(_ => throw new InvalidOperationException("button"));
        good!.OnClick.Subscribe(_ => goodClicks++);
        // Escape throws before the count goes up, so only Enter is counted.
        host.Input.OnKey.Subscribe(k => { if (k.Key == GameKey.Escape) throw new FormatException("key"); keys++; });

        Vector2 cellPoint;
        // The camera exists only once the scene is loaded, so the point is worked out here and not
        // with the other positions.
        using (host.Enter()) cellPoint = cam!.WorldToCanvas(new Vector3(0, 0.05f, 0))!.Value;
        host.Input.Tap(cellPoint);
        host.Input.Tap(new Vector2(200, 100));
        host.Input.EnqueueKey(new KeyPress(GameKey.Escape));
        // Each failure costs only its own input: what follows in the same frame is handled.
        host.Input.Tap(new Vector2(800, 100));
        host.Input.EnqueueKey(new KeyPress(GameKey.Enter));
        host.Tick(Frame);
        // A second tick would reveal queued input being handled twice: both counts must still be
        // one.
        host.Tick(Frame);

        Assert.Equal((1, 1), (goodClicks, keys));
        // The handler threw in the middle of a click, yet the button must not be left pressed.
        Assert.False(bad.IsPressed);
        // Compares exact types, as a base type could let one failure stand in for another. The
        // stack trace shows that the thrown exception itself was logged.
        foreach (var type in new[] { typeof(KeyNotFoundException), typeof(InvalidOperationException), typeof(FormatException) })
            Assert.Contains(logs.Entries, e => e.Level == LogLevel.Error && e.Exception?.GetType() == type && e.Exception.StackTrace is not null);
    }

    private sealed class Throwing : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
