/*
 * Measures the generated clips as numbers, since no one listens to them in a test run. Clip
 * fetches a sound by name, and the tests check its length, peak, loudness and loop point directly
 * on the samples. For pitch, Segment cuts out a stretch and Power measures one frequency in it; an
 * expected note must be many times stronger than a neighbouring one that does not belong.
 */
using MofuruReversi.Framework.Sound;
using MofuruReversi.Platform;

namespace MofuruReversi.Tests.Framework;

public sealed class SoundSynthesizerTests
{
    /// <summary>
    /// Single throws when a name is missing or appears twice across both lists, so names must be
    /// unique over effects and music together.
    /// </summary>
    private static AudioClip Clip(string name) =>
        SoundSynthesizer.SeClips.Concat(SoundSynthesizer.BgmClips).Single(c => c.Name == name);

    [Theory]
    [InlineData("se_tap_unit", 0.045, 0.08)]
    [InlineData("se_tap_start", 0.2, 0.3)]
    [InlineData("jingle_win", 1.7, 2.4)]
    [InlineData("jingle_lose", 1.7, 2.4)]
    [InlineData("jingle_draw", 1.2, 1.8)]
    public void Clips_have_their_length_rate_and_a_clean_level(string name, double minSeconds, double maxSeconds)
    {
        var clip = Clip(name);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Duration.TotalSeconds, minSeconds, maxSeconds);
        // The cast to int comes first because Math.Abs on a short throws for -32768.
        int peak = clip.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 8000, 32000); // audible, never clipped
        // A soft start and end: no click at either edge.
        Assert.InRange(Math.Abs((int)clip.Samples[0]), 0, 600);
        Assert.InRange(Math.Abs((int)clip.Samples[^1]), 0, 600);
    }

    [Fact]
    public void Clips_are_made_once_and_share_one_loudness()
    {
        Assert.Same(SoundSynthesizer.SeClips, SoundSynthesizer.SeClips);
        var rms = SoundSynthesizer.SeClips.Concat(SoundSynthesizer.BgmClips)
            .Where(c => c.Name != "se_tap_unit") // a 60 ms knock stops at the peak limit first
            .Select(c => Math.Sqrt(c.Samples.Average(s => (double)s * s)))
            .ToArray();
        // The loudest clip may exceed the quietest by less than 12 percent in RMS, about 1 dB.
        Assert.True(rms.Max() / rms.Min() < 1.12, string.Join(", ", rms.Select(r => r.ToString("F0"))));
    }

    [Fact]
    public void Title_music_is_sixteen_bars_at_96_bpm_and_loops_without_a_jump()
    {
        var clip = Clip("bgm_title");
        // 16 bars of 4 beats at 60/96 seconds a beat make 40 seconds.
        Assert.Equal(16 * 4 * 60.0 / 96, clip.Duration.TotalSeconds, 3);
        var s = clip.Samples;
        int n = s.Length;
        // When the clip loops, s[0] follows s[n - 1]. That step may be no larger than the largest
        // step between neighbours in the roughly 45 ms on either side, so the seam does not stand
        // out as a click.
        int jump = Math.Abs(s[0] - s[n - 1]);
        int around = 0;
        for (int i = 1; i < 2000; i++)
            around = Math.Max(around, Math.Max(Math.Abs(s[i] - s[i - 1]), Math.Abs(s[n - i] - s[n - i - 1])));
        Assert.True(jump <= around, $"loop point jumps by {jump}, neighbours by at most {around}");
        Assert.True(Math.Abs((int)s[0]) > 100, "the loop's first sample carries the end's tail, not silence");
    }

    [Fact]
    public void Title_music_has_a_bass_line_under_a_melody()
    {
        var s = Clip("bgm_title").Samples;
        // One bar lasts 2.5 seconds. The segments start 0.05 seconds into a bar, past the very
        // onset of its notes.
        double bar = 4 * 60.0 / 96;
        // Bar 1 is C major: bass C3 (130.8 Hz) and the melody opening on E5 (659.3 Hz).
        var first = Segment(s, 0.05, 0.5);
        Assert.True(Power(first, 130.81) > 20 * Power(first, 155.56), "bass C3 against D#3");
        Assert.True(Power(first, 659.26) > 20 * Power(first, 622.25), "melody E5 against D#5");
        // Bar 2 is A minor: the bass moves to A2 (110 Hz).
        var second = Segment(s, bar + 0.05, 0.5);
        // The comparison is with C3, the bass of bar 1, so a bass that did not move would fail.
        Assert.True(Power(second, 110.0) > 10 * Power(second, 130.81), "bass A2 in bar 2");
    }

    [Theory]
    [InlineData("jingle_win", 659.26, 622.25)]  // ends on C major: E5 above D#5
    [InlineData("jingle_lose", 523.25, 554.37)] // ends on A minor: C5 above C#5
    public void Jingles_end_on_their_chord(string name, double chordTone, double foreign)
    {
        var clip = Clip(name);
        // Starts at 60 percent of the clip: for a 2 second jingle that is 1.2 to 1.5 seconds, when
        // the last chord should be sounding.
        var tail = Segment(clip.Samples, clip.Duration.TotalSeconds * 0.6, 0.3);
        Assert.True(Power(tail, chordTone) > 10 * Power(tail, foreign));
    }

    /// <summary>
    /// Converts seconds to sample positions at 44100 Hz: 0.5 seconds is 22050 samples. A range
    /// running past the end comes back shorter instead of throwing.
    /// </summary>
    private static double[] Segment(short[] s, double start, double seconds)
    {
        int a = (int)(start * 44100), n = (int)(seconds * 44100);
        return s.Skip(a).Take(n).Select(v => (double)v).ToArray();
    }

    /// <summary>Goertzel power of one frequency over the segment.</summary>
    private static double Power(double[] x, double freq)
    {
        // s1 and s2 hold the last two filter outputs. The result is not divided by the length, so
        // it grows with the segment; compare only powers taken from the same one.
        double w = 2 * Math.PI * freq / 44100, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (var v in x)
        {
            double s0 = v + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return s1 * s1 + s2 * s2 - c * s1 * s2;
    }
}
