using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Platform;
using MofuruReversi.Framework.Android;

namespace MofuruReversi.Framework.Haptics;

/// <summary>
/// The platform-neutral haptics: impact, notification and selection feedback. On Android it is
/// silent (callers use <see cref="AndroidVibration"/> there); on the desktop a connected gamepad
/// rumbles with the pattern's durations, and with none nothing happens.
/// </summary>
public static class HapticFeedback
{
    public enum ImpactFeedback
    {
        Light = 0,
        Medium = 1,
        Heavy = 2,
    }

    public enum NotificationFeedback
    {
        Success = 0,
        Warning = 1,
        Error = 2,
    }

    public static void PlaytHapticImpact(ImpactFeedback type) => Play(HapticPatterns.Impact(type));

    public static void PlayNotification(NotificationFeedback notification) => Play(HapticPatterns.Notification(notification));

    public static void PlaySelection() => Play(HapticPatterns.Selection());

    private static void Play(long[] pattern)
    {
        if (GameHost.CurrentOrNull is not { } host || AndroidHelper.IsAndroid()) return;
        RumblePlayer.For(host).Play(pattern);
    }
}
