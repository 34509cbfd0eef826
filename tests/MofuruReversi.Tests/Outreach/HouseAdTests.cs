/*
 * Runs the house ad from launch to click: most tests serve one or two records from a local
 * service, start a rig pointed at it, wait for the request with AwaitHouseAd and then look at the
 * dialog, the log and the stored preferences. Two tests point the rig at an address where nobody
 * listens instead. The launch count and the last display time live in the preferences, so they
 * carry over from one Relaunch to the next and decide, with the record's own limits, whether the
 * dialog appears. Log texts are asserted because a hidden dialog alone doesn't tell which rule hid
 * it.
 */
using System.Globalization;
using MofuruReversi.Framework.HouseAds;
using MofuruReversi.Framework.Save;
using MofuruReversi.Framework.Support;
using MofuruReversi.Tests.Dialogs;
using MofuruReversi.Tests.Match;
using OwnAdClient = MofuruReversi.Framework.HouseAds.HttpClient;

namespace MofuruReversi.Tests.Outreach;

/// <summary>The house ad against our own house-ad service from server/, on a free loopback port.</summary>
public sealed class HouseAdTests
{
    private const string Memory = "com.mofuru.memory";

    private static bool Shown(MatchRig rig) => rig.IsShown(Outreach.HouseAd);

    /// <summary>
    /// Six launches against one record, with start count 3 and a gap of 5 minutes. Launches 1 and 2
    /// are too early, 3 shows the ad, 4 belongs to the review prompt, 5 comes exactly 5 minutes
    /// after the showing and 6 one second later.
    /// </summary>
    [Fact]
    public async Task Shows_from_the_launch_count_on_and_again_only_once_more_minutes_have_passed_than_the_record_asks()
    {
        // The title holds a backslash and an "n" as two characters, not a line break; the client
        // turns the pair into the break that the title assertion expects.
        using var service = await HouseAdService.StartAsync(HouseAdService.App(Memory, startCount: "3", displayTime: "5",
            title: "Turn the cards\\nwith Mofuru today"));
        using var rig = Outreach.Start(Outreach.HouseAdAt(service.Url));
        rig.AwaitHouseAd();
        Assert.False(Shown(rig));
        Assert.True(rig.Logs.Contains("launch_app_count=1, start_show_launch_count=3"));

        rig.Relaunch(TimeSpan.FromMinutes(1));
        Assert.False(Shown(rig));
        Assert.True(rig.Logs.Contains("launch_app_count=2, start_show_launch_count=3"));

        rig.Relaunch(TimeSpan.FromMinutes(1));
        Assert.True(Shown(rig), "the third launch shows the ad (never shown before: 1999)");
        Assert.True(rig.IsShown(Outreach.TouchGuard));
        // Lines break only where the server put them: the spaces are no-break spaces now.
        Assert.Equal("Turn\u00A0the\u00A0cards\nwith\u00A0Mofuru\u00A0today", rig.TextAt(Outreach.HouseAdTitle));
        Assert.Equal(2, rig.Find(Outreach.HouseAdTitle).GetRequiredComponent<MofuruReversi.Platform.Text>().MaxLines);
        Assert.Equal("Yes", rig.TextAt(Outreach.HouseAdYes + "/Label"));
        Assert.Equal("No", rig.TextAt(Outreach.HouseAdNo + "/Label"));
        var picture = rig.Find(Outreach.HouseAdImage).GetRequiredComponent<MofuruReversi.Platform.Image>().Texture!;
        Assert.Equal((640, 360), (picture.Width, picture.Height));
        Assert.Equal(3, rig.Preference(OwnAdClient.HouseAd_LaunchAppCountKey));
        // Taken while the dialog is up and before the clock moves on, so the gap below is measured
        // from the moment of showing.
        var shownAt = rig.Host.Time.GetLocalNow();
        rig.Click(Outreach.HouseAdNo);
        Assert.False(Shown(rig));
        Assert.False(rig.IsShown(Outreach.TouchGuard));

        // The fourth launch is the review prompt's: no request, no count.
        rig.Logs.Clear();
        rig.Relaunch(TimeSpan.FromMinutes(2));
        Assert.True(rig.IsShown(Outreach.Review));
        Assert.False(Shown(rig));
        Assert.Equal(3, rig.Preference(OwnAdClient.HouseAd_LaunchAppCountKey));
        // Sees only entries written since the log was cleared, so lines of the first three
        // launches can't fail it.
        Assert.DoesNotContain(rig.Logs.Entries, e => e.Category == typeof(OwnAdClient).FullName);
        rig.Click(Outreach.NotReviewButton);

        // Five minutes to the second: not yet (strictly more is needed); one second more: shown.
        rig.Relaunch(shownAt + TimeSpan.FromMinutes(5) - rig.Host.Time.GetLocalNow());
        // Checks the premise of the boundary case: two minutes had already passed with the review
        // launch, so the relaunch above added the remaining three.
        Assert.Equal(TimeSpan.FromMinutes(5), rig.Host.Time.GetLocalNow() - shownAt);
        Assert.False(Shown(rig));
        // The message says that 5 minutes have not passed, so the ad isn't displayed.
        Assert.True(rig.Logs.Contains("5分、時間が経過してないので表示しない"));
        rig.Relaunch(TimeSpan.FromSeconds(1));
        Assert.True(Shown(rig));
        // Six launches less the review one: the launch held back by the minutes was counted too.
        Assert.Equal(5, rig.Preference(OwnAdClient.HouseAd_LaunchAppCountKey));
    }

    /// <summary>
    /// Each row pairs a record with the start of the line it must log. The helper's default record
    /// shows on a first launch, as other tests here rely on, so the one field changed in a row is
    /// what keeps the dialog away. The Japanese text says that the display setting is off, and a
    /// null is_open counts as off.
    /// </summary>
    public static TheoryData<Dictionary<string, object>, string> KeptAway => new()
    {
        { HouseAdService.App(Memory, isOpen: "0"), "表示設定が off になっている" },
        { HouseAdService.App(Memory, isOpen: null), "表示設定が off になっている" },
        { HouseAdService.App(Memory, displayTime: "soon"), "GetAppInfo Error display_time \"soon\" is not a number" },
        { HouseAdService.App(Memory, startCount: "two"), "GetAppInfo Error start_show_launch_count \"two\" is not an integer" },
        { HouseAdService.App(Memory, imageId: "missing"), "GetAppTexture Error HTTP/1.1 404 Not Found, url=" },
    };

    [Theory]
    [MemberData(nameof(KeptAway))]
    public async Task A_record_that_is_off_or_broken_or_a_picture_that_fails_keeps_the_dialog_away(Dictionary<string, object> app, string logged)
    {
        using var service = await HouseAdService.StartAsync(app);
        using var rig = Outreach.Start(Outreach.HouseAdAt(service.Url));
        rig.AwaitHouseAd();
        Assert.False(Shown(rig));
        Assert.False(rig.IsShown(Outreach.TouchGuard));
        // Compares only the beginning, because the 404 line goes on with an address whose port
        // differs from run to run.
        Assert.Contains(rig.Logs.Entries, e => e.Message.StartsWith(logged, StringComparison.Ordinal));
        // The title still takes clicks.
        rig.Click(Menus.StartButton);
        // Opening the mode dialog proves that no invisible guard is left over the title after a
        // failed or refused ad.
        Assert.True(rig.IsShown(Menus.ModeDialog));
    }

    [Fact]
    public void A_server_that_is_down_keeps_the_dialog_away_and_the_launch_is_still_counted()
    {
        using var rig = Outreach.Start(Outreach.HouseAdAt(Outreach.NobodyListening()));
        rig.AwaitHouseAd();
        Assert.False(Shown(rig));
        // The prefix is 17 characters long, so a length above 18 demands that some reason follows
        // it.
        Assert.Contains(rig.Logs.Entries, e => e.Message.StartsWith("GetAppInfo Error ", StringComparison.Ordinal) && e.Message.Length > 18);
        Assert.Equal(1, rig.Preference(OwnAdClient.HouseAd_LaunchAppCountKey));
    }

    [Fact]
    public void A_service_that_is_not_running_is_a_line_for_the_log_file_not_an_error()
    {
        using var rig = Outreach.Start(Outreach.HouseAdAt(Outreach.NobodyListening()));
        rig.AwaitHouseAd();

        // Exactly one such line may exist; Assert.Single fails on a second one and returns the
        // match for the check of its event id.
        var line = Assert.Single(rig.Logs.Entries, e => e.Message.StartsWith("GetAppInfo Error ", StringComparison.Ordinal));
        Assert.Equal(MofuruReversi.Platform.LogEvents.FileOnly, line.EventId);
        Assert.DoesNotContain(rig.Logs.Entries, e => e.Level >= Microsoft.Extensions.Logging.LogLevel.Error);
        // Applies to whichever lines carry that wording, and passes when there are none.
        Assert.All(rig.Logs.Entries.Where(e => e.Message.Contains("Connection refused", StringComparison.Ordinal)),
            e => Assert.Equal(MofuruReversi.Platform.LogEvents.FileOnly, e.EventId));
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "接続先:Local")]
    public async Task The_connection_mode_shows_on_the_ad_only_in_the_debug_mode(bool debug, string? shown)
    {
        using var service = await HouseAdService.StartAsync(HouseAdService.App(Memory, startCount: "1"));
        var settings = Outreach.HouseAdAt(service.Url);
        // Copies the settings one by one so that the debug flag is what differs between the two
        // rows.
        using var rig = Outreach.Start(new MofuruReversi.Framework.HouseAds.HouseAdSettings
        {
            BundleIdentifier = settings.BundleIdentifier,
            ConnectionMode = settings.ConnectionMode,
            LocalServerUrl = settings.LocalServerUrl,
            ProductionServerUrl = settings.ProductionServerUrl,
            DefaultPageUrl = settings.DefaultPageUrl,
            IsDebugMode = debug,
        });
        rig.AwaitHouseAd();

        Assert.True(Shown(rig));
        var remote = Outreach.HouseAd + "/Card/DebugRemoteText";
        // A hidden label is mapped to null, the value the row without debug mode expects. The
        // other row's text means "connected to: Local".
        Assert.Equal(shown, rig.IsShown(remote) ? rig.TextAt(remote) : null);
    }

    /// <summary>
    /// Pairs the record's address with the one expected to open, where null means that nothing
    /// opens. Other schemes and an address without a scheme are refused; only a missing address
    /// falls back to the default page.
    /// </summary>
    public static TheoryData<string?, string?> Pages => new()
    {
        { "https://mofuru.test/memory/?from=reversi", "https://mofuru.test/memory/?from=reversi" },
        { null, "https://mofuru.test/" }, // the default page of the settings
        { "javascript:alert(1)", null },
        { "file:///etc/passwd", null },
        { "mofuru.test/memory", null },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public async Task Yes_opens_the_record_page_only_when_it_is_a_web_address(string? url, string? opened)
    {
        using var service = await HouseAdService.StartAsync(HouseAdService.App(Memory, url: url));
        using var rig = Outreach.Start(Outreach.HouseAdAt(service.Url));
        rig.AwaitHouseAd();
        rig.Click(Outreach.HouseAdYes);
        Assert.False(Shown(rig));
        // OriginalString keeps the address as it was given, so a rewritten address would not pass
        // unnoticed.
        Assert.Equal(opened is null ? [] : [opened], rig.Opened().Select(u => u.OriginalString));
        // The address is logged for refused ones as well, so this line is no sign that a page
        // opened.
        Assert.True(rig.Logs.Contains("OpenURL=" + (url ?? "https://mofuru.test/")));
    }

    [Fact]
    public async Task Query_values_reach_the_server_as_they_are_and_the_texts_follow_the_language()
    {
        // The server never offers the asking app itself: if "&" or a space broke the query, the
        // server would see another identifier and offer the first record.
        const string odd = "com.mofuru.reversi&os=iOS test";
        // The order matters: the app's own record comes first, so a damaged identifier would bring
        // up "Myself" instead of the second record.
        using var service = await HouseAdService.StartAsync(
            HouseAdService.App(odd, title: "Myself"),
            HouseAdService.App(Memory, title: "Mofuru Memory"));
        using var rig = Outreach.Start(Outreach.HouseAdAt(service.Url, bundle: odd));
        rig.AwaitHouseAd();
        Assert.True(Shown(rig));
        Assert.Equal("Mofuru\u00A0Memory", rig.TextAt(Outreach.HouseAdTitle));
        // Within the identifier "&" becomes %26, "=" becomes %3D and the space %20; unescaped, its
        // "os=iOS" would read as a parameter of its own.
        Assert.Contains("bundle_identifier=com.mofuru.reversi%26os%3DiOS%20test&os=Unknown&lang=English", rig.HouseAdClient().GetAppInfoUrl());
    }

    [Fact]
    public async Task Developer_mode_shows_every_record_asks_as_another_os_and_asks_again_on_its_button()
    {
        // Switched off, nine launches needed and 600 minutes between showings: outside debug mode
        // each of these would hold back a first launch or a quick repeat.
        using var service = await HouseAdService.StartAsync(HouseAdService.App(Memory, isOpen: "0", startCount: "9", displayTime: "600"));
        var settings = Outreach.HouseAdAt(service.Url);
        // ConnectionMode is left at its default, which the label checked below shows to be Local.
        using var rig = Outreach.Start(new MofuruReversi.Framework.HouseAds.HouseAdSettings
        {
            BundleIdentifier = settings.BundleIdentifier,
            LocalServerUrl = settings.LocalServerUrl,
            IsDebugMode = true,
            DebugOS = "Android",
        });
        rig.AwaitHouseAd();
        Assert.True(Shown(rig));
        Assert.Contains("&os=Android&", rig.HouseAdClient().GetAppInfoUrl());
        Assert.Equal("接続先:Local", rig.TextAt(Outreach.Canvas + "/OwnAd/Dialog/Card/DebugRemoteText"));
        rig.Click(Outreach.HouseAdNo);
        Assert.False(Shown(rig));

        rig.Click(Outreach.Canvas + "/DebugRequestButton");
        rig.AwaitHouseAd();
        Assert.True(Shown(rig), "shown again at once, whatever the minutes");
        // The button sends a new request without a new launch, so the count stays at 1.
        Assert.Equal(1, rig.Preference(OwnAdClient.HouseAd_LaunchAppCountKey));
    }

    /// <summary>
    /// The flag tells whether the ad shows: 11:58 is two minutes ago and too recent, 11:50 is ten
    /// minutes ago and old enough. 01/01 reads the same with day or month first, so that row
    /// doesn't depend on their order.
    /// </summary>
    public static TheoryData<string, bool> StoredTimes => new()
    {
        // The clock reads 12:00 on 1 January 2026; the record asks for 5 minutes.
        { "2026-01-01T11:58:00.0000000+00:00", false },
        { "2026/01/01 11:58:00", false }, // an older save in a culture's own text
        { "01/01/2026 11:50:00", true },
        { "not a time", true }, // unreadable: as if never shown
    };

    [Theory]
    [MemberData(nameof(StoredTimes))]
    public async Task The_last_display_time_is_read_in_either_form_and_written_culture_independently(string stored, bool shown)
    {
        using var service = await HouseAdService.StartAsync(HouseAdService.App(Memory, displayTime: "5"));
        using var store = SqliteSaveStore.OpenInMemory();
        MofuruReversi.Platform.IPreferencesStore preferences = store;
        // Must be stored before the rig starts, since the first launch already reads it.
        preferences.SetString(OwnAdClient.HouseAd_LastDisplayOwnAdTimeKey, stored);
        using var rig = Outreach.Start(Outreach.HouseAdAt(service.Url), preferences: preferences);
        rig.AwaitHouseAd();
        Assert.Equal(shown, Shown(rig));
        var now = rig.Host.Time.GetLocalNow();
        var written = preferences.GetString(OwnAdClient.HouseAd_LastDisplayOwnAdTimeKey);
        // A showing overwrites the old text with the current time in the round-trip "o" form,
        // which ParseExact insists on; a launch that shows nothing must leave the stored text as
        // it was, even in an older form.
        if (shown)
            Assert.Equal(now, DateTimeOffset.ParseExact(written, "o", CultureInfo.InvariantCulture));
        else
            Assert.Equal(stored, written);
    }
}
