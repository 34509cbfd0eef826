/*
 * Pins down the edge behaviour of small helpers: a timer, number abbreviation, list and enum
 * extensions, and a JSON list reader. The tests are independent and call the helpers directly;
 * just the one that expects a log entry enters a host, so that the message lands in a logger it
 * can read. Random helpers are tested by drawing often enough that a missing value would be all
 * but impossible.
 */
using Microsoft.Extensions.Logging;
using MofuruReversi.Framework.Util;
using MofuruReversi.Platform;
using Timer = MofuruReversi.Framework.Util.Timer;

namespace MofuruReversi.Tests.Framework;

public sealed class FrameworkUtilityTests
{
    [Fact]
    public void Timer_expires_strictly_after_its_limit_and_stays_expired_until_restarted()
    {
        var timer = new Timer();
        Assert.False(timer.update(10f));
        timer.start(2.5f);
        Assert.False(timer.update(1f));
        Assert.False(timer.update(1f));
        // The elapsed time is now 3 against a limit of 2.5; the two updates before it reached 1
        // and 2.
        Assert.True(timer.update(1f));
        Assert.True(timer.update(0f));
        Assert.True(timer.isExpired());

        timer.start(1f);
        Assert.False(timer.isExpired());
        Assert.False(timer.update(1f)); // exactly at the limit is not past it
        Assert.True(timer.update(0.01f));

        // After init the timer is no longer running, so even an update of 100 cannot expire it,
        // just as before the first start.
        timer.init();
        Assert.False(timer.isExpired());
        Assert.False(timer.update(100f));
    }

    /// <summary>
    /// Values up to and including 1000 stay whole numbers, with the fraction cut off (999.9 gives
    /// 999). Above that three significant digits are kept and rounded, so 999999 becomes 1000k and
    /// moves up to 1m.
    /// </summary>
    [Theory]
    [InlineData(-5, "0")]
    [InlineData(0, "0")]
    [InlineData(999.9, "999")]
    [InlineData(1000, "1000")]
    [InlineData(1001, "1k")]
    [InlineData(12345, "12.3k")]
    [InlineData(999999, "1m")]
    [InlineData(1000000, "1m")]
    [InlineData(2.5e9, "2.5b")]
    [InlineData(7.77e13, "77.7t")]
    [InlineData(1.5e15, "1.5A")]
    [InlineData(3e18, "3B")]
    public void ToHumanReadableString_abbreviates_by_thousands(double value, string expected) =>
        Assert.Equal(expected, value.ToHumanReadableString());

    /// <summary>
    /// The level is the power of 1000. Levels 5 to 30 are A to Z and two letters follow from 31, so
    /// K starts at 31 + 10 * 26 = 291 and 307, sixteen further on, is KQ.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(4, "t")]
    [InlineData(5, "A")]
    [InlineData(30, "Z")]
    [InlineData(31, "AA")]
    [InlineData(57, "BA")]
    [InlineData(307, "KQ")]
    public void LevelToSuffix_runs_through_letter_codes(int level, string expected) =>
        Assert.Equal(expected, DoubleExtension.LevelToSuffix(level));

    [Fact]
    public void LevelToSuffix_holds_308_entries() =>
        Assert.Throws<IndexOutOfRangeException>(() => DoubleExtension.LevelToSuffix(308));

    [Fact]
    public void List_stack_ops_work_on_the_front_and_fail_on_an_empty_list()
    {
        var list = new List<int> { 1, 2 };
        list.Push(9);
        Assert.Equal(9, list.Peek());
        Assert.Equal(new[] { 9, 1, 2 }, list);
        Assert.Equal(9, list.Pop());
        Assert.Equal(1, list.Pop());
        Assert.Equal(2, list.Pop());
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Pop());
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Peek());
    }

    [Fact]
    public void GetRandom_on_an_empty_list_logs_the_error_then_fails()
    {
        var logs = new CapturingLoggerProvider();
        var host = new GameHost(new GameHostOptions { LoggerFactory = LoggerFactory.Create(b => b.AddProvider(logs)) });
        using (host.Enter())
            Assert.Throws<ArgumentOutOfRangeException>(() => new List<string>().GetRandom());
        Assert.Contains(logs.Entries, e => e.Level == LogLevel.Error && e.Message == "list is emtpy");
    }

    [Fact]
    public void Random_picks_and_shuffle_keep_to_the_elements()
    {
        var items = new[] { 1, 2, 3, 4, 5, 6, 7, 8 };
        var seen = new HashSet<int>();
        // With 800 draws from eight elements, one that can be picked is practically certain to
        // turn up.
        for (int i = 0; i < 400; i++)
        {
            seen.Add(items.GetRandom());
            seen.Add(new List<int>(items).GetRandom());
        }
        Assert.Equal(items.ToHashSet(), seen);

        var array = items.ToArray();
        // Shuffle works in place and returns the array it was given; sorting it afterwards shows
        // that no element was lost or doubled.
        Assert.Same(array, array.Shuffle());
        Assert.Equal(items, array.Order());
    }

    private enum Only { One }

    private enum Three { A, B, C }

    [Fact]
    public void EnumExtension_Random_returns_the_only_value_and_reaches_every_value()
    {
        Assert.Equal(Only.One, EnumExtension.Random<Only>());
        var seen = new HashSet<Three>();
        for (int i = 0; i < 300; i++) seen.Add(EnumExtension.Random<Three>());
        Assert.Equal(3, seen.Count);
    }

    /// <summary>
    /// The values sit in public fields, not properties, so the reader must fill fields too.
    /// </summary>
    public sealed class Entry
    {
        public string name = "";
        public int score;
    }

    [Fact]
    public void ListFromJson_reads_a_bare_array_of_records()
    {
        var list = JsonHelper.ListFromJson<Entry>("[{\"name\":\"a\",\"score\":3},{\"name\":\"b\",\"score\":-1}]");
        Assert.Equal(new[] { ("a", 3), ("b", -1) }, list.Select(e => (e.name, e.score)));
        Assert.Empty(JsonHelper.ListFromJson<Entry>("[]"));
        Assert.Equal(new[] { 4, 5 }, JsonHelper.ListFromJson<int>("[4,5]"));
    }
}
