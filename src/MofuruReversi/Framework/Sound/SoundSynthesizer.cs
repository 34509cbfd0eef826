using MofuruReversi.Platform;

namespace MofuruReversi.Framework.Sound;

/// <summary>
/// Makes the game's six clips from code: soft sine and triangle voices with gentle envelopes,
/// a light echo for the tail, 44.1 kHz mono, each clip scaled to the same loudness. The clips
/// are made once per process and shared by every game host (they are never written to).
/// </summary>
public static class SoundSynthesizer
{
    public const int SampleRate = 44100;

    /// <summary>Tempo of the title music.</summary>
    public const double TitleBpm = 96;

    /// <summary>Bars of the title music's loop (4/4).</summary>
    public const int TitleBars = 16;

    // Loudness every clip is scaled to (RMS, as a fraction of full scale), unless its peak would
    // then pass PeakLimit: short percussive clips stop at the peak limit instead.
    private const double TargetRms = 0.16;
    private const double PeakLimit = 0.89;

    private static readonly Lazy<Clips> Made = new(Make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The music clips ("bgm_title").</summary>
    public static IReadOnlyList<AudioClip> BgmClips => Made.Value.Bgm;

    /// <summary>The effect clips ("se_tap_unit", "se_tap_start", "jingle_win", "jingle_lose", "jingle_draw").</summary>
    public static IReadOnlyList<AudioClip> SeClips => Made.Value.Se;

    /// <summary>
    /// Starts making the clips on a worker, so the sound manager, which needs them when the first
    /// scene wakes, finds them made (or half made) instead of making them on the start's path.
    /// </summary>
    public static void StartMaking()
    {
        if (!Made.IsValueCreated) _ = Task.Run(static () => Made.Value);
    }

    private sealed record Clips(AudioClip[] Bgm, AudioClip[] Se);

    private static Clips Make()
    {
        // The title loop is most of the work; the effects are made beside it.
        var bgm = Task.Run(() => Clip("bgm_title", TitleLoop()));
        var se = new[]
        {
            Clip("se_tap_unit", TapUnit()),
            Clip("se_tap_start", TapStart()),
            Clip("jingle_win", JingleWin()),
            Clip("jingle_lose", JingleLose()),
            Clip("jingle_draw", JingleDraw()),
        };
        return new Clips([bgm.GetAwaiter().GetResult()], se);
    }

    private static AudioClip Clip(string name, double[] samples) => new(name, Normalise(samples), SampleRate, 1);

    /// <summary>A soft wooden knock: a short low sine pair with a pitch drop and a fast decay.</summary>
    private static double[] TapUnit()
    {
        var buf = new double[Samples(0.062)];
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / SampleRate;
            double attack = Math.Min(1, t / 0.0015);
            double env = attack * Math.Exp(-t / 0.012);
            // The pitch falls a little in the first milliseconds, which reads as wood, not a bell.
            double f = 720 * (1 + 0.25 * Math.Exp(-t / 0.004));
            double body = Math.Sin(2 * Math.PI * f * t) + 0.35 * Math.Sin(2 * Math.PI * f * 2.71 * t) * Math.Exp(-t / 0.005);
            buf[i] = env * body;
        }
        FadeOut(buf, 0.006);
        return buf;
    }

    /// <summary>Two rising chime notes (G5 then C6).</summary>
    private static double[] TapStart()
    {
        var buf = new double[Samples(0.25)];
        AddNote(buf, 0.0, Midi(79), 0.09, Voice.Chime, 0.8, release: 0.05);
        AddNote(buf, 0.085, Midi(84), 0.10, Voice.Chime, 0.9, release: 0.065);
        FadeOut(buf, 0.02);
        return buf;
    }

    /// <summary>A bright major arpeggio up to a held major chord (C major).</summary>
    private static double[] JingleWin()
    {
        var buf = new double[Samples(2.1)];
        int[] arpeggio = [72, 76, 79, 84];
        for (int i = 0; i < arpeggio.Length; i++)
            AddNote(buf, i * 0.13, Midi(arpeggio[i]), 0.16, Voice.Chime, 0.7);
        foreach (var n in new[] { 60, 72, 76, 79, 84 })
            AddNote(buf, 0.56, Midi(n), 1.05, n < 70 ? Voice.Soft : Voice.Chime, n < 70 ? 0.5 : 0.45, release: 0.4);
        return Echo(buf, 0.19, 0.22, 0.25, circular: false);
    }

    /// <summary>A gentle falling phrase that settles on a minor chord (A minor).</summary>
    private static double[] JingleLose()
    {
        var buf = new double[Samples(2.1)];
        int[] phrase = [76, 74, 72, 71];
        for (int i = 0; i < phrase.Length; i++)
            AddNote(buf, i * 0.24, Midi(phrase[i]), 0.26, Voice.Soft, 0.6);
        foreach (var n in new[] { 57, 69, 72, 76 })
            AddNote(buf, 0.98, Midi(n), 0.7, Voice.Soft, 0.4, release: 0.4);
        return Echo(buf, 0.23, 0.2, 0.22, circular: false);
    }

    /// <summary>Two calm chords, subdominant to tonic (F major, then C major).</summary>
    private static double[] JingleDraw()
    {
        var buf = new double[Samples(1.5)];
        foreach (var n in new[] { 53, 65, 69, 72 })
            AddNote(buf, 0.0, Midi(n), 0.5, Voice.Soft, 0.45, release: 0.12);
        foreach (var n in new[] { 48, 64, 67, 72 })
            AddNote(buf, 0.55, Midi(n), 0.55, Voice.Soft, 0.45, release: 0.35);
        return Echo(buf, 0.2, 0.18, 0.2, circular: false);
    }

    // The title tune: melody (MIDI note, beats; 0 = rest), one bar per line, 4 beats each.
    private static readonly (int Note, double Beats)[][] Melody =
    [
        [(76, 1), (79, 1), (76, 1), (72, 1)],
        [(69, 1.5), (72, 0.5), (76, 1), (74, 1)],
        [(72, 1), (69, 1), (65, 1), (69, 1)],
        [(67, 2), (71, 1), (74, 1)],
        [(76, 1), (79, 1), (84, 1.5), (83, 0.5)],
        [(81, 1), (76, 1), (72, 2)],
        [(74, 1), (77, 1), (71, 1), (74, 1)],
        [(72, 3), (0, 1)],
        [(81, 1), (79, 1), (77, 1), (81, 1)],
        [(79, 1.5), (77, 0.5), (76, 1), (74, 1)],
        [(76, 1), (79, 1), (83, 1), (79, 1)],
        [(81, 2), (76, 2)],
        [(77, 1), (76, 1), (74, 1), (72, 1)],
        [(74, 1), (76, 0.5), (74, 0.5), (71, 2)],
        [(72, 1), (76, 1), (79, 1), (76, 1)],
        [(74, 2), (67, 1), (71, 1)],
    ];

    // One chord per bar (root for the bass, then the pad's notes); bar 7 changes on beat 3.
    private static readonly int[][] Chords =
    [
        [48, 60, 64, 67], [45, 57, 60, 64], [41, 57, 60, 65], [43, 55, 59, 62],
        [48, 60, 64, 67], [45, 57, 60, 64], [38, 57, 62, 65], [48, 60, 64, 67],
        [41, 57, 60, 65], [43, 55, 59, 62], [40, 55, 59, 64], [45, 57, 60, 64],
        [41, 57, 60, 65], [43, 55, 59, 62], [48, 60, 64, 67], [43, 55, 59, 65],
    ];

    private static readonly int[] Bar7SecondHalf = [43, 55, 59, 62];

    /// <summary>
    /// The 16-bar title loop. Notes and echoes that run past the end are folded onto the start,
    /// so the clip is exactly periodic: its last sample leads into its first like any other pair.
    /// </summary>
    private static double[] TitleLoop()
    {
        double beat = 60.0 / TitleBpm;
        var buf = new double[Samples(TitleBars * 4 * beat)];
        for (int bar = 0; bar < TitleBars; bar++)
        {
            double barStart = bar * 4 * beat;
            double t = barStart;
            foreach (var (note, beats) in Melody[bar])
            {
                if (note > 0) AddNote(buf, t, Midi(note), beats * beat * 0.92, Voice.Chime, 0.5, release: 0.12, wrap: true);
                t += beats * beat;
            }

            var halves = bar == 6 ? new[] { Chords[bar], Bar7SecondHalf } : new[] { Chords[bar] };
            double span = 4 * beat / halves.Length;
            for (int h = 0; h < halves.Length; h++)
            {
                var chord = halves[h];
                double start = barStart + h * span;
                // Bass: root on the beat, the fifth above it halfway, soft triangle.
                AddNote(buf, start, Midi(chord[0]), span / 2 * 0.9, Voice.Bass, 0.55, release: 0.08, wrap: true);
                AddNote(buf, start + span / 2, Midi(chord[0] + 7), span / 2 * 0.9, Voice.Bass, 0.45, release: 0.08, wrap: true);
                for (int k = 1; k < chord.Length; k++)
                    AddNote(buf, start, Midi(chord[k]), span * 0.96, Voice.Pad, 0.12, release: 0.25, wrap: true);
            }
        }
        return Echo(buf, 3 * beat / 4, 0.22, 0.2, circular: true);
    }

    private enum Voice { Chime, Soft, Bass, Pad }

    /// <summary>
    /// Adds one note: attack, a gentle decay to a sustain level, then a release after
    /// <paramref name="length"/>. With <paramref name="wrap"/> the part past the end lands at the start.
    /// </summary>
    private static void AddNote(double[] buf, double start, double freq, double length, Voice voice, double gain,
        double release = 0.1, bool wrap = false)
    {
        double attack = voice switch { Voice.Pad => 0.12, Voice.Soft => 0.025, Voice.Bass => 0.012, _ => 0.006 };
        double decay = voice switch { Voice.Chime => 0.35, Voice.Soft => 0.6, _ => 1.5 };
        double sustain = voice switch { Voice.Chime => 0.45, Voice.Soft => 0.7, _ => 0.85 };
        int s0 = (int)Math.Round(start * SampleRate);
        int count = (int)((length + release) * SampleRate);
        int attackSamples = Math.Max(1, (int)(attack * SampleRate));
        int releaseStart = (int)(length * SampleRate);
        double releaseStep = 1.0 / Math.Max(1, release * SampleRate);
        double w = 2 * Math.PI * freq / SampleRate;
        double phaseStep = freq / SampleRate;
        // Everything per sample is a multiply or an add: sine by rotation, the decay by a
        // constant factor, the triangle by a wrapping phase.
        double c = Math.Cos(w), s = Math.Sin(w), x = 1, y = 0;
        double c2 = Math.Cos(2 * w), s2 = Math.Sin(2 * w), x2 = 1, y2 = 0;
        double decayFactor = Math.Exp(-1.0 / (decay * SampleRate)), fall = 1, phase = 0, fade = 1;
        for (int i = 0; i < count; i++)
        {
            int at = s0 + i;
            if (at >= buf.Length)
            {
                if (!wrap) break;
                at %= buf.Length;
            }
            double env;
            if (i < attackSamples) env = (double)i / attackSamples;
            else
            {
                env = sustain + (1 - sustain) * fall;
                fall *= decayFactor;
            }
            if (i > releaseStart) fade = Math.Max(0, fade - releaseStep);
            env *= fade;
            double tri = phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase;
            double v = voice switch
            {
                Voice.Chime => y + 0.18 * y2,
                Voice.Bass => tri,
                Voice.Pad => tri * 0.7 + y * 0.3,
                _ => y + 0.08 * y2,
            };
            buf[at] += gain * env * v;
            (x, y) = (x * c - y * s, x * s + y * c);
            (x2, y2) = (x2 * c2 - y2 * s2, x2 * s2 + y2 * c2);
            phase += phaseStep;
            if (phase >= 1) phase -= 1;
        }
    }

    /// <summary>
    /// A soft feedback echo, the "room" of every clip. Circular: the buffer runs through the
    /// echo twice and the second pass is kept, so the loop point carries the tail of the end.
    /// </summary>
    private static double[] Echo(double[] dry, double delaySeconds, double feedback, double mix, bool circular)
    {
        int d = Math.Max(1, (int)(delaySeconds * SampleRate));
        int n = dry.Length;
        var line = new double[d];
        var wet = new double[n];
        int passes = circular ? 2 : 1;
        int pos = 0;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                double delayed = line[pos];
                // A one-pole low-pass in the loop keeps repeats darker than the note.
                double input = dry[i] + delayed * feedback;
                line[pos] = 0.6 * input + 0.4 * line[(pos + d - 1) % d];
                pos = (pos + 1) % d;
                if (pass == passes - 1) wet[i] = dry[i] + mix * delayed;
            }
        }
        if (!circular) FadeOut(wet, 0.08);
        return wet;
    }

    private static void FadeOut(double[] buf, double seconds)
    {
        int n = Math.Min(buf.Length, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++) buf[buf.Length - 1 - i] *= (double)i / n;
    }

    /// <summary>Scales to the common loudness, keeping the peak under the limit, and converts to 16 bits.</summary>
    private static short[] Normalise(double[] buf)
    {
        double sum = 0, peak = 0;
        foreach (var v in buf)
        {
            sum += v * v;
            peak = Math.Max(peak, Math.Abs(v));
        }
        double rms = Math.Sqrt(sum / Math.Max(1, buf.Length));
        double scale = rms > 0 ? Math.Min(TargetRms / rms, PeakLimit / peak) : 0;
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++)
            pcm[i] = (short)Math.Clamp(Math.Round(buf[i] * scale * short.MaxValue), short.MinValue, short.MaxValue);
        return pcm;
    }

    private static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    private static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);
}
