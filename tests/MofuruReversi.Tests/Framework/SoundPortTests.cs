/*
 * Clicks real buttons and then counts two things: the sounds the silent output recorded and the
 * live SoundManagers in the host. The first test builds the notice screen in a HostedGame and
 * presses OK before and after Quit. The second loads a screen into a bare GameHost that has no
 * sound binding and expects the load itself to fail.
 */
using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Dialogs;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Platform;
using MofuruReversi.Records;

namespace MofuruReversi.Tests.Framework;

/// <summary>
/// Screens get the sound through <c>Construct</c>; the manager behind it is still made on the
/// first sound, and once the app is quitting a sound does nothing and makes no manager.
/// </summary>
public sealed class SoundPortTests
{
    private static readonly DateTimeOffset Start = new(2026, 3, 1, 10, 0, 0, TimeSpan.Zero);

    /// <summary>The save-trouble card: a real screen whose OK plays the tap sound.</summary>
    private static void BuildNotice(Scene scene)
    {
        var notice = new GameObject("Notice").AddComponent<SaveTroubleNotice>();
        notice.Card = new GameObject("Card", notice.GameObject);
        notice.OkButton = new GameObject("OkButton", notice.Card).AddComponent<Button>();
        notice.MessageText = new GameObject("MessageText", notice.Card).AddComponent<Text>();
    }

    /// <summary>
    /// The card is switched on before each click, so the helper can be used again whatever state
    /// the last press left it in.
    /// </summary>
    private static void PressOk(HostedGame game)
    {
        using (game.Host.Enter())
        {
            var notice = game.Host.SceneManager.ActiveScene!.FindComponent<SaveTroubleNotice>()!;
            notice.Card.SetActive(true);
            notice.OkButton.Click();
        }
    }

    /// <summary>
    /// Counts root objects that hold a live manager, inactive children included. A destroyed
    /// manager is left out, and two under one root would count once.
    /// </summary>
    private static int Managers(GameHost host) =>
        host.SceneManager.AllRoots().Count(r => r.GetComponentInChildren<SoundManager>(includeInactive: true) is { IsDestroyed: false });

    private static IReadOnlyList<(string Clip, bool Loop, string? Group)> Played(GameHost host) =>
        ((SilentAudioOutput)host.AppServices.GetRequiredService<IAudioOutput>()).Played;

    /// <summary>
    /// Both histories matter: without an earlier sound, the press after the quit must not create a
    /// manager (0 stays 0); with one, the existing manager stays but plays nothing more (1 stays
    /// 1).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screen_makes_the_manager_on_its_first_sound_and_after_the_quit_plays_nothing_and_makes_none(bool soundBeforeQuit)
    {
        using var game = new HostedGame(Start, BuildNotice);
        Assert.Equal(0, Managers(game.Host));

        if (soundBeforeQuit)
        {
            PressOk(game);
            Assert.Equal([(SoundConstants.SE_TapButton, false, "SE")], Played(game.Host));
            Assert.Equal(1, Managers(game.Host));
        }

        var playedBefore = Played(game.Host).Count;
        game.Host.Quit();
        PressOk(game);
        Assert.Equal(playedBefore, Played(game.Host).Count);
        Assert.Equal(soundBeforeQuit ? 1 : 0, Managers(game.Host));
    }

    [Fact]
    public void A_host_without_the_sound_binding_stops_the_scene_build_naming_it()
    {
        using var host = new GameHost(new GameHostOptions { RethrowComponentExceptions = true });
        host.SceneManager.Register(new OneObject(() => new GameObject("GamesButton").AddComponent<RecordsButton>()));
        var e = Assert.Throws<InvalidOperationException>(() => host.SceneManager.LoadNow(OneObject.SceneName));
        // The message is compared in full because it must name the missing type, the component,
        // its object and the method, which is what leads a maintainer to the forgotten binding.
        Assert.Equal("cannot inject SoundPort into RecordsButton on 'GamesButton'.Construct: no binding", e.Message);
        Assert.Equal(0, Managers(host));
    }

    /// <summary>
    /// The object is made inside Build, so the injection error surfaces from LoadNow.
    /// </summary>
    private sealed class OneObject(Action build) : SceneContent
    {
        public const string SceneName = "One";

        public override string Name => SceneName;

        public override void Build(Scene scene) => build();
    }
}
