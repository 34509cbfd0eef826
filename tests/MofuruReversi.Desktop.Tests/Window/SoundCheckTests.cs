using Xunit.Abstractions;
using static MofuruReversi.Desktop.Tests.Window.GameScreen;

namespace MofuruReversi.Desktop.Tests.Window;

/// <summary>
/// Sound for real: the game plays through OpenAL into a PulseAudio null sink of the test's own,
/// parec records the sink and sox measures the recording.
/// </summary>
[Collection("window")]
public sealed class SoundCheckTests : IDisposable
{
    /// <summary>Quieter than this (RMS of full scale) counts as silence; the game's clips are far louder.</summary>
    private const double Silence = 0.002;

    private readonly string _tmp = Directory.CreateTempSubdirectory("mofuru-sound").FullName;
    private readonly ITestOutputHelper _output;

    public SoundCheckTests(ITestOutputHelper output) => _output = output;



    [SoundFact]
    public void The_title_music_is_heard_and_a_disk_sound_follows_a_click()
    {
        using var display = XvfbDisplay.Start();
        using var pulse = PulseAudioServer.Start(Path.Combine(_tmp, "pulse"));
        var env = GameEnvironment.For(display, _tmp, pulse);

        // The title plays its music.
        double titleLevel;
        using (var title = new GameProcess(env, "--window", "540x960", "--lang", "ja", "--data-dir", Path.Combine(_tmp, "save")))
        {
            Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60));
            title.WaitFor(_tmp, l => PictureStartingWith(l, "logo_") is not null, TimeSpan.FromSeconds(30), "the title");
            Assert.DoesNotContain("no audio device", title.Log);
            var wav = Path.Combine(_tmp, "title.wav");
            using (var rec = pulse.Record(wav))
            {
                Thread.Sleep(3000);
                rec.Stop();
            }
            double rms = PulseAudioServer.Rms(wav, 0.5, 2.0);
            Assert.True(rms > 0.01, $"the title music is silent (RMS {rms:F4})");
            Assert.True(title.Quit(TimeSpan.FromSeconds(20)));
            titleLevel = rms;
        }

        // The music turned down from 80 % to 20 % in the sound settings, by clicks, in a match of the same player.
        using (var match = new GameProcess(env, "--quick-match", "black", "--window", "540x960", "--lang", "ja", "--data-dir", Path.Combine(_tmp, "save")))
        {
            var m = Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60));
            ClickWhenShown(match, m, "Header/MenuButton");
            ClickWhenShown(match, m, "Card/SoundSettingsButton");
            for (int i = 0; i < 6; i++) ClickWhenShown(match, m, "Card/MusicDown");
            match.WaitFor(_tmp, l => Text(l, "Card/MusicValue") == "20%", TimeSpan.FromSeconds(10), "the music at 20 %");
            Assert.True(match.Quit(TimeSpan.FromSeconds(20)));
        }

        // After a relaunch the title music is quieter, still heard; the M key silences it.
        using (var title = new GameProcess(env, "--window", "540x960", "--lang", "ja", "--data-dir", Path.Combine(_tmp, "save")))
        {
            var m = Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60));
            title.WaitFor(_tmp, l => PictureStartingWith(l, "logo_") is not null, TimeSpan.FromSeconds(30), "the title again");
            double lower = RecordRms(pulse, "lower.wav");
            Assert.True(lower > Silence && lower < titleLevel * 0.5,
                $"at 20 % the music should be about a quarter as loud as at 80 %: RMS {lower:F4} against {titleLevel:F4}");
            m.Keys(270, 300, "m");
            Thread.Sleep(300);
            double muted = RecordRms(pulse, "muted.wav");
            Assert.True(muted < Silence, $"muted, yet RMS {muted:F4}");
            _output.WriteLine($"title music RMS: {titleLevel:F4} at 80 %, {lower:F4} at 20 %, {muted:F5} muted");
            Assert.True(title.Quit(TimeSpan.FromSeconds(20)));
        }

        // In a match: quiet while the player thinks, the disk sound right after the click.
        using var game = new GameProcess(env, "--quick-match", "black", "--level", "3", "--window", "540x960", "--lang", "ja",
            "--data-dir", Path.Combine(_tmp, "save2"));
        var mouse = Mouse.ForWindow(display, MofuruGame.WindowTitle, TimeSpan.FromSeconds(60));
        var layout = game.WaitFor(_tmp, l => Picture(l, "TurnBadge") == "turn_you_jp" && Highlighted(l).Count > 0, TimeSpan.FromSeconds(60), "the first turn");
        Thread.Sleep(1500); // any start-up sound dies away
        var target = Highlighted(layout)[0];
        var clickWav = Path.Combine(_tmp, "click.wav");
        double clickAt;
        using (var rec = pulse.Record(clickWav))
        {
            Thread.Sleep(1200);
            clickAt = rec.Elapsed;
            mouse.Click(target.X, target.Y);
            // Stop before the computer answers (it waits at least a second), so only the click's sound is in.
            Thread.Sleep(700);
            rec.Stop();
        }
        double before = PulseAudioServer.Rms(clickWav, 0.3, clickAt - 0.5);
        double after = PulseAudioServer.Rms(clickWav, clickAt, 0.45);
        Assert.True(before < Silence, $"not quiet before the click (RMS {before:F4})");
        Assert.True(after > 0.005, $"no disk sound after the click (RMS {after:F4} vs {before:F4} before)");
        Assert.True(game.Quit(TimeSpan.FromSeconds(20)));
    }

    private double RecordRms(PulseAudioServer pulse, string name)
    {
        var wav = Path.Combine(_tmp, name);
        using (var rec = pulse.Record(wav))
        {
            Thread.Sleep(3000);
            rec.Stop();
        }
        return PulseAudioServer.Rms(wav, 0.5, 2.0);
    }

    /// <summary>Waits for the button to be on screen and pressable (and its dialog settled), then clicks it.</summary>
    private void ClickWhenShown(GameProcess game, Mouse mouse, string pathEnd)
    {
        var layout = game.WaitFor(_tmp, l => ButtonAt(l, pathEnd) is { Interactable: true }, TimeSpan.FromSeconds(30), pathEnd);
        Thread.Sleep(250);
        var spot = ButtonAt(game.Layout(_tmp), pathEnd)!.Value;
        mouse.Click(spot.X, spot.Y);
        Thread.Sleep(100);
    }

    public void Dispose()
    {
        try { Directory.Delete(_tmp, recursive: true); }
        catch (IOException) { }
    }
}
