using Microsoft.Extensions.DependencyInjection;
using MofuruReversi.Framework.HouseAds;
using MofuruReversi.Framework.Support;
using MofuruReversi.Platform;
using MofuruReversi.Scenes;
using MofuruReversi.Tests.Match;
using OwnAdClient = MofuruReversi.Framework.HouseAds.HttpClient;

namespace MofuruReversi.Tests.Outreach;

/// <summary>Where the house ad, the review prompt and the support screen are, and launching the game again.</summary>
public static class Outreach
{
    public const string Canvas = OutreachScenePart.CanvasName;
    public const string HouseAd = Canvas + "/OwnAd/Dialog";
    public const string HouseAdTitle = HouseAd + "/Card/TitleText";
    public const string HouseAdDescription = HouseAd + "/Card/DescriptionText";
    public const string HouseAdImage = HouseAd + "/Card/Picture/Image";
    public const string HouseAdYes = HouseAd + "/Card/YesButton";
    public const string HouseAdNo = HouseAd + "/Card/NoButton";
    public const string TouchGuard = Canvas + "/OwnAd/TouchGuard";

    public const string Review = Canvas + "/ReviewDialog";
    public const string ReviewButton = Review + "/Card/ReviewButton";
    public const string RequestButton = Review + "/Card/RequestButton";
    public const string NotReviewButton = Review + "/Card/NotReviewButton";

    public const string SupportButton = "TitleCanvas/SupportButton";

    public static readonly SupportLinks Links = new()
    {
        AndroidStoreUrl = "https://store.test/android/reversi",
        IosStoreUrl = "https://store.test/ios/reversi",
        InquiryFormUrl = "https://mofuru.test/inquiry",
        LicenseUrl = "https://mofuru.test/license",
        PrivacyPolicyUrl = "https://mofuru.test/privacy",
        ShowReviewLaunchCount = 4,
    };

    /// <summary>Settings that ask <paramref name="serverUrl"/> for house ads.</summary>
    public static HouseAdSettings HouseAdAt(string serverUrl, string bundle = "com.mofuru.reversi") => new()
    {
        BundleIdentifier = bundle,
        ConnectionMode = ConnectionMode.Local,
        LocalServerUrl = serverUrl,
        ProductionServerUrl = "https://house-ads.test",
        DefaultPageUrl = "https://mofuru.test/",
    };

    /// <summary>The game at its title, with these settings and a preferences store the caller may keep across hosts.</summary>
    public static MatchRig Start(HouseAdSettings houseAd, SupportLinks? links = null, IPreferencesStore? preferences = null,
        string language = "en", Action<IServiceCollection>? more = null) =>
        MatchRig.Start(QuickMatchKind.None, language: language, appServices: s =>
        {
            s.AddSingleton(houseAd);
            s.AddSingleton(links ?? Links);
            if (preferences is not null) s.AddSingleton(preferences);
            more?.Invoke(s);
        });

    /// <summary>A loopback address on a port that was free a moment ago: connections to it are refused.</summary>
    public static string NobodyListening()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }

    public static OwnAdClient HouseAdClient(this MatchRig rig) => rig.Component<OwnAdClient>();

    /// <summary>
    /// Runs frames without moving the clock until the house ad's requests are answered, so the
    /// minutes it compares are exactly those the test set.
    /// </summary>
    public static void AwaitHouseAd(this MatchRig rig)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!rig.HouseAdClient().Requesting.IsCompleted)
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the house ad's request did not finish");
            Thread.Sleep(2);
            rig.Tick(TimeSpan.Zero);
        }
        rig.Tick(TimeSpan.Zero);
    }

    /// <summary>The main scene loaded anew <paramref name="later"/> on (a new launch), its house ad answered.</summary>
    public static void Relaunch(this MatchRig rig, TimeSpan later)
    {
        rig.Host.Time.Advance(later);
        rig.Host.SceneManager.LoadScene(MireloScene.SceneName);
        rig.Tick(TimeSpan.Zero);
        rig.Tick(TimeSpan.Zero);
        rig.AwaitHouseAd();
    }

    public static int Preference(this MatchRig rig, string key) =>
        rig.Host.AppServices.GetRequiredService<IPreferencesStore>().GetInt(key);

    public static IReadOnlyList<Uri> Opened(this MatchRig rig) =>
        ((RecordingUrlOpener)rig.Host.AppServices.GetRequiredService<IUrlOpener>()).Opened;
}
