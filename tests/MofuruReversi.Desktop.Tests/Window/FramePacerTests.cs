namespace MofuruReversi.Desktop.Tests.Window;

public sealed class FramePacerTests
{
    private static TimeSpan Ms(double ms) => TimeSpan.FromMilliseconds(ms);

    /// <summary>Runs frames that take <paramref name="work"/> ms each; the times the frames start at.</summary>
    private static List<double> Run(FramePacer pacer, int frames, Func<int, double> work, Func<int, bool> changed, Func<int, bool> active, double start = 0)
    {
        var starts = new List<double>();
        double now = start;
        for (int i = 0; i < frames; i++)
        {
            now += pacer.Wait(Ms(now), changed(i), active(i)).TotalMilliseconds;
            starts.Add(now);
            now += work(i);
        }
        return starts;
    }

    private static double[] Gaps(List<double> starts, int skip) => starts.Skip(skip).Zip(starts.Skip(skip + 1), (a, b) => b - a).ToArray();

    [Theory]
    // moving, still, unfocused: the gap between frames
    [InlineData(true, true, 1000.0 / 60)]
    [InlineData(false, true, 1000.0 / 30)]
    [InlineData(true, false, 100.0)]
    [InlineData(false, false, 100.0)]
    public void Frames_come_at_the_rate_of_what_the_window_shows(bool moving, bool active, double gapMs)
    {
        var starts = Run(new FramePacer(), 60, _ => 3, _ => moving, _ => active);
        // Past the first quarter second (still screens slow down only once settled), the gaps are even.
        foreach (var g in Gaps(starts, 30)) Assert.Equal(gapMs, g, 3);
    }

    [Fact]
    public void Moving_frames_keep_fixed_deadlines_and_a_stall_does_not_cause_a_burst()
    {
        var pacer = new FramePacer();
        // Uneven work (2–12 ms) still gives 60 evenly spaced frames a second: no drift.
        var starts = Run(pacer, 120, i => 2 + i * 7 % 11, _ => true, _ => true);
        Assert.Equal(119 * 1000.0 / 60, starts[^1] - starts[0], 1);

        double now = starts[^1] + 500; // a half-second stall
        var after = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            now += pacer.Wait(Ms(now), true, true).TotalMilliseconds;
            after.Add(now);
            now += 1;
        }
        foreach (var g in Gaps(after, 0)) Assert.True(g >= 1000.0 / 60 - 1.01, $"frames {g:F1} ms apart after a stall");
    }

    [Fact]
    public void A_change_after_rest_is_taken_up_at_once()
    {
        var pacer = new FramePacer();
        var starts = Run(pacer, 40, _ => 1, _ => false, _ => false); // unfocused and still: 100 ms apart
        double now = starts[^1] + 1;
        var wait = pacer.Wait(Ms(now), changed: true, active: true);
        Assert.True(wait <= TimeSpan.FromMilliseconds(1000.0 / 60), $"waited {wait.TotalMilliseconds} ms after focus came back");
    }
}
