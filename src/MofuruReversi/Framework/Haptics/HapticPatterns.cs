namespace MofuruReversi.Framework.Haptics;

/// <summary>
/// The vibration patterns of the feedback families, in milliseconds: a pause first, then
/// vibrate and pause by turns, played once.
/// </summary>
public static class HapticPatterns
{
    private static readonly long[] Short = [0, 20];

    public static long[] Impact(HapticFeedback.ImpactFeedback type) => type switch
    {
        HapticFeedback.ImpactFeedback.Light => [0, 20],
        HapticFeedback.ImpactFeedback.Medium => [0, 40],
        HapticFeedback.ImpactFeedback.Heavy => [0, 60],
        _ => Short,
    };

    public static long[] Notification(HapticFeedback.NotificationFeedback type) => type switch
    {
        HapticFeedback.NotificationFeedback.Success => [0, 40, 60, 20],
        HapticFeedback.NotificationFeedback.Warning => [0, 20, 60, 40],
        HapticFeedback.NotificationFeedback.Error => [0, 20, 40, 30, 40, 40],
        _ => Short,
    };

    public static long[] Selection() => Short;
}
