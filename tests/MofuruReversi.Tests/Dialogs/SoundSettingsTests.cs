/*
 * Checks the sound settings dialog from a match and from the support screen, comparing the
 * percentages it shows with the gains that reach a silent audio output. Tests work the dialog by
 * taps, keys or raw pointer events, then read its labels and, through Gains, the voices still
 * playing. Sound state is thus judged at the output and not only in the stored settings.
 */
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Framework;
using MofuruReversi.Tests.Match;
using OutreachRig = MofuruReversi.Tests.Outreach.Outreach;
using MofuruReversi.Tests.Outreach;
using static MofuruReversi.Tests.Dialogs.Menus;

namespace MofuruReversi.Tests.Dialogs;

public sealed class SoundSettingsTests
{
    private const string Dialog = SoundSettingsScenePart.DialogPath;
    private const string Card = Dialog + "/Card/";

    /// <summary>
    /// The cast holds because the rig's host registers the silent output, which keeps a record of
    /// what was played and of each voice.
    /// </summary>
    private static SilentAudioOutput Output(MatchRig rig) => (SilentAudioOutput)rig.Host.AppServices.GetRequiredService<IAudioOutput>();

    /// <summary>The gain the sound output was last told for each kind of voice still playing.</summary>
    private static (float? Music, float? Effect) Gains(MatchRig rig)
    {
        // Played and Voices run in step, so one index gives a sound's group and its voice. The
        // walk goes from oldest to newest and the latest playing voice of each kind wins. Null
        // means that none is playing, which differs from a gain of 0.
        var o = Output(rig);
        float? music = null, effect = null;
        for (int i = 0; i < o.Played.Count; i++)
        {
            if (!o.Voices[i].IsPlaying) continue;
            // Any group other than BGM counts as an effect.
            if (o.Played[i].Group == "BGM") music = o.Voices[i].Volume;
            else effect = o.Voices[i].Volume;
        }
        return (music, effect);
    }

    /// <summary>
    /// Needs a match on screen, since the way in is the header's menu. The runs give each dialog
    /// time to open before the next tap.
    /// </summary>
    private static void OpenFromMenu(MatchRig rig)
    {
        rig.Click(HeaderMenuButton);
        rig.Run(TimeSpan.FromMilliseconds(300));
        rig.Click(Menu + "/Card/SoundSettingsButton");
        rig.Run(TimeSpan.FromMilliseconds(300));
        Assert.True(rig.IsShown(Dialog));
    }

    /// <summary>A press at a fraction of the way along a slider's track.</summary>
    private static void PressTrack(MatchRig rig, string name, float fraction)
    {
        // Read at each call, so the press follows the current layout. A fraction of 0.3 lands at
        // the left edge plus 0.3 of the width, halfway up the track.
        var track = rig.Find(Card + name + "Slider/Track").RectTransform!.WorldRect;
        rig.Tap(new System.Numerics.Vector2(track.X + fraction * track.Width, track.Center.Y));
    }

    [Fact]
    public void Volumes_and_mute_apply_at_once_to_playing_and_new_sounds_and_hold_across_a_relaunch()
    {
        // Declared outside both launches, so the second rig reads what the first one saved.
        using var data = new TempFolder();
        using (var rig = MatchRig.Start(QuickMatchKind.None, dataDirectory: data.Path))
        {
            Assert.Equal(SoundSettings.DefaultVolume, Gains(rig).Music);
            // The three presses lead from the title to the level selection, where level 1 starts
            // the match that has the header menu.
            rig.Key(GameKey.Enter);
            rig.Key(GameKey.Enter);
            rig.Key(GameKey.Enter);
            rig.Click(LevelButton(1));
            OpenFromMenu(rig);
            Assert.Equal("80%", rig.TextAt(Card + "MusicValue"));

            PressTrack(rig, "Music", 0.3f);
            Assert.Equal("30%", rig.TextAt(Card + "MusicValue"));
            rig.Click(Card + "EffectsUp");
            rig.Click(Card + "EffectsUp");
            rig.Click(Card + "EffectsUp");                             // stops at 100 %
            Assert.Equal("100%", rig.TextAt(Card + "EffectsValue"));
            Assert.Equal(1f, Gains(rig).Effect!.Value, 3);            // the sample it plays is at the new level
            rig.Click(Card + "CloseButton");

            // Back at the title its music starts at the new level; M silences it where it plays.
            rig.Click(MenuTitleBack);
            rig.Run(TimeSpan.FromMilliseconds(300));
            rig.Click(Yes);
            // Leaving the match loads the title again, so both its button and its music have to be
            // there before the gain is read.
            Assert.True(rig.WaitFor(() => rig.Find(StartButton).ActiveInHierarchy && Gains(rig).Music is not null));
            Assert.Equal(0.3f, Gains(rig).Music!.Value, 3);
            rig.Key(GameKey.M);
            // Zero and not null: muting turns the gain down but leaves the voice playing.
            Assert.Equal(0f, Gains(rig).Music);
            rig.Key(GameKey.Enter);                                   // a new effect, while muted
            Assert.Equal(0f, Gains(rig).Effect);
        }

        using (var rig = MatchRig.Start(QuickMatchKind.PlayBlack, dataDirectory: data.Path))
        {
            var settings = rig.Host.AppServices.GetRequiredService<SoundSettings>();
            // Mute is kept as a flag of its own, so the volumes come back as 0.3 and 1 and not as
            // 0. The exact 0.3 shows that the press was snapped to a step before it was stored.
            Assert.Equal((0.3f, 1f, true), (settings.MusicVolume, settings.EffectsVolume, settings.Muted));
            OpenFromMenu(rig);
            Assert.Equal(("30%", "100%", "オン"), (rig.TextAt(Card + "MusicValue"), rig.TextAt(Card + "EffectsValue"), rig.TextAt(Card + "MuteState")));
            rig.Click(Card + "EffectsDown");                          // its sample plays, silenced
            Assert.Equal(0f, Gains(rig).Effect);
            rig.Click(Card + "MuteButton");
            rig.Click(Card + "MusicDown");
            // Muted or not, the buttons move the stored volume by ten points, so the music goes
            // from 30% to 20%.
            Assert.Equal(("20%", "オフ"), (rig.TextAt(Card + "MusicValue"), rig.TextAt(Card + "MuteState")));
            rig.Click(Card + "CloseButton");
            // One step down from 100%, taken while muted, is heard only now.
            Assert.Equal(0.9f, Gains(rig).Effect!.Value, 3);          // the close button's sound, unmuted
        }
    }

    [Fact]
    public void A_drag_along_the_track_follows_the_pointer_in_steps_and_stops_at_the_ends()
    {
        using var rig = MatchRig.Start(QuickMatchKind.TwoPlayers, language: "en");
        OpenFromMenu(rig);
        var track = rig.Find(Card + "EffectsSlider/Track").RectTransform!.WorldRect;
        var input = rig.Host.Input;
        var at = (float f) => new System.Numerics.Vector2(track.X + f * track.Width, track.Center.Y);
        // The pointer moves onto the track before it goes down; both events are queued and handled
        // in the same frame.
        input.Enqueue(new PointerEvent(PointerKind.Move, at(0.5f)));
        input.Enqueue(new PointerEvent(PointerKind.Down, at(0.5f)));
        rig.Tick();
        Assert.Equal("50%", rig.TextAt(Card + "EffectsValue"));
        // Values snap to the nearest five points: 0.62 is closer to 60% and 0.64 to 65%. Positions
        // beyond the track, 1.4 and -0.3, are held at 100% and 0%.
        foreach (var (f, shown) in new[] { (0.62f, "60%"), (0.64f, "65%"), (1.4f, "100%"), (-0.3f, "0%") })
        {
            input.Enqueue(new PointerEvent(PointerKind.Move, at(f)));
            rig.Tick();
            Assert.Equal(shown, rig.TextAt(Card + "EffectsValue"));
        }
        // Both events fall into one frame, so their order matters: if the drag went on after the
        // release, the label would read 90%.
        input.Enqueue(new PointerEvent(PointerKind.Up, at(-0.3f)));
        input.Enqueue(new PointerEvent(PointerKind.Move, at(0.9f)));
        rig.Tick();
        Assert.Equal("0%", rig.TextAt(Card + "EffectsValue")); // released: moving no longer drags
        // A volume of 0% is not the same as mute, which stays off.
        Assert.Equal("Off", rig.TextAt(Card + "MuteState"));
    }

    [Fact]
    public void The_support_screen_opens_the_same_settings()
    {
        // The house ad points at an address where nothing answers, so the test needs no outside
        // server.
        using var rig = OutreachRig.Start(OutreachRig.HouseAdAt(OutreachRig.NobodyListening()));
        rig.AwaitHouseAd();
        rig.Click(OutreachRig.SupportButton);
        rig.Tick();
        Assert.Equal(SupportScene.SceneName, rig.Scene.Name);
        rig.Click(SupportScene.CanvasName + "/Support/Buttons/SoundSettingsButton");
        rig.Run(TimeSpan.FromMilliseconds(300));
        Assert.True(rig.IsShown(Dialog));
        rig.Click(Card + "MusicDown");
        rig.Click(Card + "MuteButton");
        var settings = rig.Host.AppServices.GetRequiredService<SoundSettings>();
        // One step below the default of 0.8 gives 0.7, and the muted flag leaves that value as it
        // is.
        Assert.Equal((0.7f, true), (settings.MusicVolume, settings.Muted));
        Assert.Equal(("70%", "On"), (rig.TextAt(Card + "MusicValue"), rig.TextAt(Card + "MuteState"))); // this rig plays in English
        rig.Key(GameKey.Escape);                                    // Esc closes the dialog, not the screen
        Assert.False(rig.IsShown(Dialog));
        Assert.Equal(SupportScene.SceneName, rig.Scene.Name);
    }
}
