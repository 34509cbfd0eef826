using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Framework.Ads;
using MofuruReversi.Framework.Sound;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Match;

namespace MofuruReversi.Tests.Ads;

/// <summary>The game with the built-in test-ad network: a device whose network can be cut, and steps that let the network's thread catch up.</summary>
public static class AdRig
{
    public static readonly TimeSpan LoadDelay = TimeSpan.FromSeconds(new TestAdSettings().LoadDelaySeconds);

    /// <summary>The game at the title, its ads loaded (unless told to fail).</summary>
    public static MatchRig Start(out ProcessDeviceInfo device, TestAdSettings? settings = null, string language = "ja",
        QuickMatchKind quickMatch = QuickMatchKind.None, Action<IServiceCollection>? more = null)
    {
        var d = new ProcessDeviceInfo(language == "ja" ? "ja-JP" : "en-US");
        device = d;
        var rig = MatchRig.Start(quickMatch, language: language, appServices: s =>
        {
            s.AddSingleton<IDeviceInfo>(d);
            if (settings is not null) s.AddSingleton(settings);
            more?.Invoke(s);
        });
        rig.Ads(LoadDelay + TimeSpan.FromSeconds(0.5));
        return rig;
    }

    public static TestAdNetwork Network(this MatchRig rig) => (TestAdNetwork)rig.Host.AppServices.GetRequiredService<IAdNetwork>();

    /// <summary>Waits (in real time) until the network's thread has handed every raised event to its handlers.</summary>
    public static void Settle(this MatchRig rig)
    {
        var network = rig.Network();
        Assert.True(SpinWait.SpinUntil(() => network.PendingCallbacks == 0, TimeSpan.FromSeconds(10)), "the ad network's thread did not catch up");
    }

    /// <summary>Frames over <paramref name="total"/> of game time, each one after the network's thread caught up.</summary>
    public static void Ads(this MatchRig rig, TimeSpan total)
    {
        var end = rig.Now + total;
        while (rig.Now < end)
        {
            rig.Settle();
            rig.Tick();
        }
        rig.Settle();
    }

    public static T Ad<T>(this MatchRig rig) where T : class => rig.Component<T>();

    /// <summary>A root that outlives scene loads (the network's banner and full-screen ads), or null.</summary>
    public static GameObject? Survivor(this MatchRig rig, string name) =>
        rig.Host.SceneManager.AllRoots().FirstOrDefault(o => o.Name == name && !o.IsDestroyed && o.SurvivesSceneLoad);

    /// <summary>
    /// Presses a button of a full-screen ad between frames, after checking a tap on it would reach
    /// it; the network hears of it at once and raises its event on its own thread, so a test can
    /// let that thread finish (<see cref="Settle"/>) before the next frame runs.
    /// </summary>
    public static void PressAd(this MatchRig rig, string root, string button)
    {
        var target = rig.Survivor(root)?.Find(button) ?? throw new InvalidOperationException($"no {root}/{button} on screen");
        Assert.True(target.ActiveInHierarchy, $"{root}/{button} is not shown");
        var hit = rig.Host.Input.RaycastUI(target.RectTransform!.WorldRect.Center);
        Assert.True(hit is not null && (hit.GameObject == target || hit.GameObject.Parent == target), $"a tap on {button} lands on {hit?.GameObject.Path}");
        using (rig.Host.Enter()) target.GetRequiredComponent<Button>().Click();
        rig.Settle();
    }

    /// <summary>Closes the interstitial the way a player does: waits for its close button, then presses it.</summary>
    public static void CloseInterstitial(this MatchRig rig)
    {
        rig.Ads(TimeSpan.FromSeconds(new TestAdSettings().InterstitialCloseDelaySeconds + 0.1));
        rig.PressAd(TestAdNetwork.InterstitialObjectName, "CloseButton");
    }

    public static bool SoundHeld(this MatchRig rig)
    {
        var playing = Sources(rig).Where(s => s.IsPlaying).ToList();
        return playing.Count > 0 && playing.All(s => s.IsPaused);
    }

    public static bool AnySoundPaused(this MatchRig rig) => Sources(rig).Any(s => s.IsPaused);

    private static List<AudioSource> Sources(MatchRig rig)
    {
        using (rig.Host.Enter())
        {
            var manager = SoundManager.Instance!;
            return [manager.bgmSource!, .. manager.seSources];
        }
    }
}
