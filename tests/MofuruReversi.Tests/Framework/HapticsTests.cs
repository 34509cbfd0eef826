/*
 * Checks both ways a haptic feedback can be played: AndroidVibration, which talks to the Java
 * vibrator service, and the HapticFeedback facade, which drives a gamepad motor on the desktop.
 * Each test builds a host with a fake device and, where needed, a recording bridge or motor,
 * enters the host and calls the static classes, which find their services through it. The
 * recorders turn calls into text or timed changes, so an assertion compares the complete sequence,
 * including calls that must not happen.
 */
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Framework.Android;
using MofuruReversi.Framework.Haptics;
using MofuruReversi.Platform;
using Impact = MofuruReversi.Framework.Haptics.HapticFeedback.ImpactFeedback;
using Notification = MofuruReversi.Framework.Haptics.HapticFeedback.NotificationFeedback;

namespace MofuruReversi.Tests.Framework;

public class HapticsTests
{
    /// <summary>
    /// The level is read from text like this, so the string holds further digits before and after
    /// the API number that must not be taken for it.
    /// </summary>
    private const string Api29 = "Android OS 10 / API-29 (QKQ1.190910.002/V12.0.3.0)";
    private const string Api25 = "Android OS 7.1.1 / API-25 (N6F26Q/4241)";

    private sealed class Device(string os, string description) : IDeviceInfo
    {
        public string SystemLanguage => "ja-JP";
        public string OperatingSystem => os;
        public NetworkReachability Reachability => NetworkReachability.ReachableViaLocalAreaNetwork;
        public string OperatingSystemDescription => description;
    }

    /// <summary>A Java world that writes down every call made on it.</summary>
    private sealed class RecordingBridge : IAndroidBridge
    {
        public List<string> Calls { get; } = new();

        public IAndroidObject GetCurrentActivity() => new Java("activity", this);

        public IAndroidObject FindClass(string className)
        {
            Calls.Add("class " + className);
            return new Java(className, this);
        }

        private sealed class Java(string name, RecordingBridge bridge) : IAndroidObject
        {
            /// <summary>
            /// Counts per object, so createOneShot#2 also shows that the second effect came from
            /// the same class object as the first.
            /// </summary>
            private int _made;

            public IAndroidObject CallObject(string method, params object[] args)
            {
                bridge.Calls.Add($"{name}.{method}({Text(args)})");
                // A system service is named after the argument that asked for it, which makes
                // later calls on it read as vibrator.vibrate; other results get the method name
                // and a running number.
                return new Java(method == "getSystemService" ? (string)args[0] : $"{method}#{++_made}", bridge);
            }

            public T Call<T>(string method, params object[] args)
            {
                bridge.Calls.Add($"{name}.{method}({Text(args)})");
                return default!;
            }

            /// <summary>
            /// Throws so that a test fails if the code under test starts to read Java fields, which
            /// none of the expected sequences include.
            /// </summary>
            public T GetField<T>(string field) => throw new MissingFieldException(field);

            public void Dispose() { }

            public override string ToString() => name;

            /// <summary>
            /// A long array is written out element by element, since its own ToString would give
            /// just the type name; other arguments, Java objects among them, appear through
            /// ToString.
            /// </summary>
            private static string Text(object[] args) =>
                string.Join(",", args.Select(a => a is long[] p ? "[" + string.Join(",", p) + "]" : a.ToString()));
        }
    }

    /// <summary>A motor that writes down each strength with the game time it was set at.</summary>
    private sealed class RecordingRumble(bool available) : IRumble
    {
        public List<(double Ms, float Intensity)> Changes { get; } = new();
        /// <summary>
        /// Settable after construction, because the game time comes from a host that can only be
        /// built once the motor exists.
        /// </summary>
        public Func<double> Now { get; set; } = () => 0;
        public bool IsAvailable => available;
        public void SetIntensity(float intensity) => Changes.Add((Now(), intensity));
    }

    private static GameHost Host(IDeviceInfo device, IAndroidBridge? bridge = null, IRumble? rumble = null) => new(new GameHostOptions
    {
        ConfigureAppServices = s =>
        {
            s.AddSingleton(device);
            if (bridge is not null) s.AddSingleton(bridge);
            if (rumble is not null) s.AddSingleton(rumble);
        },
    });

    /// <summary>
    /// A pattern alternates pauses and pulses in milliseconds, beginning with a pause: [0,40,60,20]
    /// is on for 40, off for 60, on for 20. Enum values outside the defined ones, such as
    /// (Impact)9, fall back to [0,20].
    /// </summary>
    public static TheoryData<Action, string> Patterns => new()
    {
        { () => AndroidVibration.HapticImpact(Impact.Light), "[0,20]" },
        { () => AndroidVibration.HapticImpact(Impact.Medium), "[0,40]" },
        { () => AndroidVibration.HapticImpact(Impact.Heavy), "[0,60]" },
        { () => AndroidVibration.HapticImpact((Impact)9), "[0,20]" },
        { () => AndroidVibration.HapticSelection(), "[0,20]" },
        { () => AndroidVibration.HapticNotification(Notification.Success), "[0,40,60,20]" },
        { () => AndroidVibration.HapticNotification(Notification.Warning), "[0,20,60,40]" },
        { () => AndroidVibration.HapticNotification(Notification.Error), "[0,20,40,30,40,40]" },
        { () => AndroidVibration.HapticNotification((Notification)3), "[0,20]" },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void Each_feedback_plays_its_pattern_once_on_the_vibrator_service(Action play, string pattern)
    {
        var bridge = new RecordingBridge();
        using var host = Host(new Device("Android", Api29), bridge);
        using var _ = host.Enter();
        play();
        play();
        // Two plays share one lookup of the service, while the pattern is sent each time; the -1
        // tells Android not to repeat it.
        Assert.Equal(["activity.getSystemService(vibrator)", $"vibrator.vibrate({pattern},-1)", $"vibrator.vibrate({pattern},-1)"], bridge.Calls);
    }

    [Fact]
    public void At_api_25_the_strength_variant_is_the_plain_call_and_the_effect_class_is_never_touched()
    {
        var bridge = new RecordingBridge();
        using var host = Host(new Device("Android", Api25), bridge);
        using var _ = host.Enter();
        // The strength 200 is dropped here, because VibrationEffect does not exist before API 26
        // and looking it up would fail on such a device.
        AndroidVibration.AndroidVibrate(120, 200);
        Assert.Equal(25, AndroidHelper.sdkVersion);
        Assert.Equal(["activity.getSystemService(vibrator)", "vibrator.vibrate(120)"], bridge.Calls);
    }

    [Fact]
    public void From_api_26_the_effect_class_is_made_once_and_each_call_makes_one_effect()
    {
        var bridge = new RecordingBridge();
        using var host = Host(new Device("Android", Api29), bridge);
        using var _ = host.Enter();
        // The level is worked out lazily: it reads -1 until the first vibration needs it, and 29
        // afterwards.
        Assert.Equal(-1, AndroidHelper.sdkVersion);
        AndroidVibration.AndroidVibrate(100, 128);
        AndroidVibration.AndroidVibrate(50, 255);
        Assert.Equal(
        [
            "activity.getSystemService(vibrator)",
            "class android.os.VibrationEffect",
            "android.os.VibrationEffect.createOneShot(100,128)",
            "vibrator.vibrate(createOneShot#1)",
            "android.os.VibrationEffect.createOneShot(50,255)",
            "vibrator.vibrate(createOneShot#2)",
        ], bridge.Calls);
        Assert.Equal(29, AndroidHelper.sdkVersion);
    }

    [Theory]
    [InlineData(Api29, 29)]
    [InlineData("Android OS 12 / API-31 (SP1A)", 31)]
    [InlineData("x-29 y", 29)]
    [InlineData("Android OS 4.4 / API-19 (KOT49H)", 19)]
    public void The_api_level_is_the_number_after_the_first_hyphen(string description, int level) =>
        Assert.Equal(level, AndroidHelper.ParseSdkVersion(description));

    [Fact]
    public void Without_an_android_runtime_the_bridge_errors_reach_the_caller()
    {
        using var host = Host(new Device("Linux", "Linux 6.1"));
        using var _ = host.Enter();
        Assert.Throws<PlatformNotSupportedException>(() => AndroidVibration.HapticSelection());
    }

    [Fact]
    public void On_the_desktop_a_gamepad_rumbles_with_the_patterns_durations_and_a_new_pattern_replaces_the_old()
    {
        var rumble = new RecordingRumble(available: true);
        using var host = Host(new Device("Linux", "Linux 6.1"), rumble: rumble);
        var start = host.Time.GetUtcNow();
        rumble.Now = () => (host.Time.GetUtcNow() - start).TotalMilliseconds;
        using (host.Enter()) HapticFeedback.PlayNotification(Notification.Error);
        // Steps of 10 ms divide every duration in the pattern, so each change falls exactly on a
        // tick.
        for (int i = 0; i < 30; i++) host.Tick(TimeSpan.FromMilliseconds(10));
        float on = 0.8f;
        // Starting a pattern first switches the motor off, hence the leading zero.
        // [0,20,40,30,40,40] then gives pulses from 0 to 20, 60 to 90 and 130 to 170.
        Assert.Equal([(0, 0f), (0, on), (20, 0), (60, on), (90, 0), (130, on), (170, 0)], rumble.Changes);

        rumble.Changes.Clear();
        using (host.Enter()) HapticFeedback.PlaytHapticImpact(Impact.Heavy);
        host.Tick(TimeSpan.FromMilliseconds(30));
        using (host.Enter()) HapticFeedback.PlaySelection();
        for (int i = 0; i < 10; i++) host.Tick(TimeSpan.FromMilliseconds(10));
        // The heavy pulse began at 300 and would have lasted until 360. The selection stops it at
        // 330 and runs its own 20 ms, and no late change at 360 may follow from the replaced
        // pattern.
        Assert.Equal([(300, 0f), (300, on), (330, 0), (330, on), (350, 0)], rumble.Changes);
    }

    public static TheoryData<string, bool> Silent => new()
    {
        // Android: the facade is silent; desktop without a gamepad: nothing to rumble.
        { "Android", true },
        { "Linux", false },
    };

    [Theory]
    [MemberData(nameof(Silent))]
    public void The_facade_does_nothing_on_android_or_without_a_gamepad(string os, bool gamepad)
    {
        var rumble = new RecordingRumble(gamepad);
        var bridge = new RecordingBridge();
        using var host = Host(new Device(os, Api29), bridge, rumble);
        using var _ = host.Enter();
        HapticFeedback.PlaytHapticImpact(Impact.Medium);
        HapticFeedback.PlayNotification(Notification.Success);
        HapticFeedback.PlaySelection();
        // Runs longer than the longest pattern played (40 + 60 + 20 ms), so a delayed change would
        // be seen as well.
        host.Run(TimeSpan.FromMilliseconds(200));
        Assert.Empty(rumble.Changes);
        Assert.Empty(bridge.Calls);
    }
}
