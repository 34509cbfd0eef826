using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Platform;
using MofuruReversi.Framework.Android;

namespace MofuruReversi.Framework.Haptics;

/// <summary>
/// Short vibrations through the Android vibrator service, over the Android bridge. The bridge
/// handles are made on first use and kept for the game's life; bridge errors reach the caller.
/// </summary>
public static class AndroidVibration
{
    public const string VibrationEffectClassName = "android.os.VibrationEffect";

    /// <summary>Kept for parity with the platform's default; no call uses it.</summary>
    public const int DefaultAmplitude = -1;

    public static void HapticImpact(HapticFeedback.ImpactFeedback impactFeedback) => Vibrate(HapticPatterns.Impact(impactFeedback));

    public static void HapticNotification(HapticFeedback.NotificationFeedback notificationFeedback) =>
        Vibrate(HapticPatterns.Notification(notificationFeedback));

    public static void HapticSelection() => Vibrate(HapticPatterns.Selection());

    public static void AndroidVibrate(long milliseconds) => Handles.For(GameHost.Current).vibrator.Call("vibrate", milliseconds);

    /// <summary>A one-shot of the given strength; before API 26 the plain call, without strength.</summary>
    public static void AndroidVibrate(long milliseconds, int amplitude)
    {
        if (AndroidHelper.GetAndroidSDKVersion() <= 25)
        {
            AndroidVibrate(milliseconds);
            return;
        }
        var handles = Handles.For(GameHost.Current);
        CreateVibrationEffect();
        handles.vibrationEffect?.Dispose();
        handles.vibrationEffect = handles.vibrationEffectClass!.CallObject("createOneShot", milliseconds, amplitude);
        handles.vibrator.Call("vibrate", handles.vibrationEffect);
    }

    /// <summary>Makes the handle of the effect class once.</summary>
    public static void CreateVibrationEffect()
    {
        var host = GameHost.Current;
        var handles = Handles.For(host);
        handles.vibrationEffectClass ??= host.AppServices.GetRequiredService<IAndroidBridge>().FindClass(VibrationEffectClassName);
    }

    private static void Vibrate(long[] pattern) => Handles.For(GameHost.Current).vibrator.Call("vibrate", pattern, -1);

    private sealed class Handles
    {
        public required IAndroidObject currentActivity;
        public required IAndroidObject vibrator;
        public IAndroidObject? vibrationEffectClass;
        public IAndroidObject? vibrationEffect;

        public static Handles For(GameHost host)
        {
            if (host.GetStatic<Handles>() is { } made) return made;
            var activity = host.AppServices.GetRequiredService<IAndroidBridge>().GetCurrentActivity();
            var handles = new Handles { currentActivity = activity, vibrator = activity.CallObject("getSystemService", "vibrator") };
            host.SetStatic(handles);
            return handles;
        }
    }
}
