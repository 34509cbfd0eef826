/*
 * Runs a SoundManager inside a real GameHost with a silent output and checks what it plays, drops
 * and logs. Start registers a SoundScene, loads it and returns a Rig. The tests then enter the
 * host, call the manager and read two records: Output.Played, which gains an entry for a started
 * sound, and the captured log. Time passes only when a test runs the host, so a clip keeps its
 * channel until then.
 */
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Platform;

namespace MofuruReversi.Tests.Framework;

public sealed class SoundManagerTests
{
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(16);

    /// <summary>
    /// The samples are silent; only their count matters, because it sets how long the clip lasts.
    /// 0.1 seconds gives 4410 samples.
    /// </summary>
    private static AudioClip Tone(string name, double seconds) => new(name, new short[(int)(seconds * 44100)]);

    /// <summary>A scene holding a "SoundManager" object with the given lists, like the main scene's.</summary>
    private sealed class SoundScene(Func<List<AudioClip>?>? bgm, Func<List<AudioClip>?>? se, bool withListener) : SceneContent
    {
        public override string Name => "Sound";

        /// <summary>
        /// The listener is created before the manager, so it is already in the scene when the
        /// manager arrives. A missing delegate and a delegate returning null both leave the list
        /// null.
        /// </summary>
        public override void Build(Scene scene)
        {
            if (withListener) new GameObject("Camera").AddComponent<AudioListener>();
            var manager = new GameObject(SoundManager.Tag).AddComponent<SoundManager>();
            manager.BGMList = bgm?.Invoke();
            manager.SEList = se?.Invoke();
        }
    }

    private sealed class Rig
    {
        public required GameHost Host { get; init; }
        public required CapturingLoggerProvider Logs { get; init; }
        public SilentAudioOutput Output => (SilentAudioOutput)Host.AppServices.GetRequiredService<IAudioOutput>();
        /// <summary>
        /// The instance is looked up with this rig's host entered, so tests may read the property
        /// inside or outside their own Enter block.
        /// </summary>
        public SoundManager Manager
        {
            get { using (Host.Enter()) return SoundManager.Instance!; }
        }
    }

    /// <summary>
    /// Component exceptions are rethrown so that they fail the test instead of being passed over.
    /// The minimum level is Debug because some tests assert on debug entries, such as the one for a
    /// dropped effect.
    /// </summary>
    private static Rig Start(Func<List<AudioClip>?>? bgm = null, Func<List<AudioClip>?>? se = null, bool withListener = false)
    {
        var logs = new CapturingLoggerProvider();
        var host = new GameHost(new GameHostOptions
        {
            RethrowComponentExceptions = true,
            LoggerFactory = LoggerFactory.Create(b => b.AddProvider(logs).SetMinimumLevel(LogLevel.Debug)),
        });
        host.SceneManager.Register(new SoundScene(bgm, se, withListener));
        host.SceneManager.LoadNow("Sound");
        return new Rig { Host = host, Logs = logs };
    }

    [Fact]
    public void Music_of_the_playing_clip_is_not_restarted_and_keeps_its_loop_flag()
    {
        var rig = Start();
        using var _ = rig.Host.Enter();
        rig.Manager.PlayBGM("bgm_title", loop: true);
        // The clip is already playing, so the whole call is ignored, its loop flag included: one
        // sound is recorded and Loop stays true.
        rig.Manager.PlayBGM("bgm_title", loop: false);
        Assert.Single(rig.Output.Played);
        Assert.True(rig.Manager.bgmSource!.Loop);
        Assert.Contains(rig.Logs.Entries, e => e.Level == LogLevel.Debug && e.Message == "PlayBGM name=bgm_title");

        rig.Manager.StopBGM();
        Assert.False(rig.Manager.bgmSource.IsPlaying);
        // After a stop the same name counts as a new start, so this time the loop flag is taken
        // over.
        rig.Manager.PlayBGM("bgm_title", loop: false);
        Assert.Equal(2, rig.Output.Played.Count);
        Assert.Equal("bgm_title", rig.Output.Played[1].Clip);
        Assert.False(rig.Manager.bgmSource.Loop);
    }

    [Fact]
    public void Ten_effects_overlap_the_eleventh_is_dropped_and_a_finished_channel_is_reused()
    {
        var rig = Start(se: () => [Tone("short", 0.1), Tone("long", 10)]);
        using var _ = rig.Host.Enter();
        var m = rig.Manager;
        // The short tone goes first so that it takes channel 0, the one expected to come free
        // later. Nine long tones fill the other channels up to the limit of ten.
        m.PlaySE("short");
        for (int i = 0; i < 9; i++) m.PlaySE("long");
        Assert.Equal(10, m.seSources.Count);
        Assert.All(m.seSources, s => Assert.True(s.IsPlaying));

        m.PlaySE("long");
        Assert.Equal(10, rig.Output.Played.Count);
        Assert.True(rig.Logs.Contains("SE AudioSource is full", LogLevel.Debug));

        // 200 ms outlasts the 0.1 second tone but not the 10 second ones, so channel 0 alone is
        // free. The next effect must reuse it, keeping the count at ten, and must set its own clip
        // and loop flag.
        rig.Host.Run(TimeSpan.FromMilliseconds(200), Frame);
        m.PlaySE("long", loop: true);
        Assert.Equal(10, m.seSources.Count);
        Assert.Equal("long", m.seSources[0].Clip!.Name);
        Assert.True(m.seSources[0].Loop);
        Assert.Equal(("long", true, "SE"), rig.Output.Played[^1]);
    }

    [Fact]
    public void First_clip_of_a_name_wins_and_an_unknown_name_is_logged_and_ignored()
    {
        var first = Tone("dup", 1);
        var second = Tone("dup", 2);
        // The two lists hold the same clips in opposite order. Music must therefore find first and
        // effects second, which shows that each kind searches its own list from the front.
        var rig = Start(bgm: () => [first, second], se: () => [second, first]);
        using var _ = rig.Host.Enter();
        rig.Manager.PlayBGM("dup");
        rig.Manager.PlaySE("dup");
        Assert.Same(first, rig.Manager.bgmSource!.Clip);
        Assert.Same(second, rig.Manager.seSources[0].Clip);

        rig.Manager.PlaySE("nothing");
        rig.Manager.PlayBGM("nothing");
        // One entry comes from the effect and one from the music; the play count stays at the two
        // sounds started before.
        Assert.Equal(2, rig.Logs.Count("nothing not found"));
        Assert.All(rig.Logs.Entries.Where(e => e.Message == "nothing not found"), e => Assert.Equal(LogLevel.Error, e.Level));
        Assert.Equal(2, rig.Output.Played.Count);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void The_manager_adds_its_own_listener_only_when_nothing_hears_the_game(bool sceneHasListener, int ownListeners)
    {
        // With a camera that already listens, the manager must add none; without one it adds
        // exactly one to its own object.
        var rig = Start(withListener: sceneHasListener);
        Assert.Equal(ownListeners, rig.Manager.GameObject.GetComponents<AudioListener>().Count());
    }

    /// <summary>
    /// Loading the scene again builds a second manager while the first is still playing. The first
    /// must survive the load and stay the instance, or the music would break off at a scene change.
    /// </summary>
    [Fact]
    public void A_second_manager_from_a_reloaded_scene_removes_itself_and_the_first_keeps_playing()
    {
        var rig = Start();
        var first = rig.Manager;
        using (rig.Host.Enter())
        {
            first.PlayBGM("bgm_title");
            rig.Host.SceneManager.LoadNow("Sound");
        }
        Assert.Same(first, rig.Manager);
        Assert.False(first.IsDestroyed);
        Assert.True(first.bgmSource!.IsPlaying);
        // The new scene's object is still there under the same name; only its manager component
        // has gone. The single played entry shows that the music was not started again.
        var fresh = rig.Host.SceneManager.ActiveScene!.Find(SoundManager.Tag)!;
        Assert.Null(fresh.GetComponent<SoundManager>());
        Assert.Single(rig.Output.Played);
    }

    [Fact]
    public void Defaults_hold_every_clip_the_screens_ask_for()
    {
        // Null lists make the manager fall back on its default clips. Five effects fit within the
        // ten channels, so with the music six sounds must be recorded and no error logged.
        var rig = Start(bgm: () => null, se: () => null);
        using var _ = rig.Host.Enter();
        foreach (var name in new[] { "se_tap_unit", "se_tap_start", "jingle_win", "jingle_lose", "jingle_draw" })
            rig.Manager.PlaySE(name);
        rig.Manager.PlayBGM("bgm_title");
        Assert.DoesNotContain(rig.Logs.Entries, e => e.Level == LogLevel.Error);
        Assert.Equal(6, rig.Output.Played.Count);
    }

    [Fact]
    public void Sound_player_raises_for_a_missing_clip_and_the_user_forwards_to_the_tagged_manager()
    {
        var rig = Start();
        using var _ = rig.Host.Enter();
        // This player was given no clips, so it throws for any name, unlike the manager, which
        // logs the miss and goes on.
        var player = new GameObject("Local").AddComponent<SoundPlayer>();
        var e1 = Assert.Throws<ArgumentException>(() => player.PlaySE("se_tap_unit"));
        Assert.Equal("seName", e1.ParamName);
        // Only the start is compared because ArgumentException appends the parameter name to its
        // Message.
        Assert.StartsWith("se_tap_unit not found", e1.Message);
        Assert.Equal("bgmName", Assert.Throws<ArgumentException>(() => player.PlayBGM("bgm_title")).ParamName);

        var user = SoundManagerUser.Instance!;
        user.PlaySE("se_tap_unit"); // not initialised yet: nothing
        Assert.Empty(rig.Output.Played);
        // The user forwards nothing until this call has found the manager, and it returns true on
        // success. The music below then loops although no loop argument is given.
        Assert.True(user.InitializeSoundManager());
        user.PlayBGM("bgm_title");
        Assert.Equal("bgm_title", rig.Output.Played[^1].Clip);
        Assert.True(rig.Manager.bgmSource!.Loop);
    }
}
