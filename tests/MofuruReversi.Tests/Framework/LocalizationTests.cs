/*
 * Checks how the language is chosen, how JSON tables are merged into one catalogue, and how keys
 * are looked up in it. The merge test writes its own tables to a temporary folder, while the
 * twin-file and lookup tests use the catalogue that ships with the program. The Japanese text
 * itself serves as the key for most entries.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging;
using MofuruReversi.Framework.Languages;
using MofuruReversi.Platform;

namespace MofuruReversi.Tests.Framework;

public sealed class LocalizationTests
{
    /// <summary>
    /// An override counts only if it names a known language, in either case: "JA" works, "xx" falls
    /// through to the system. From the system, Japanese is taken for ja with or without a region,
    /// and whatever else, even an empty name, gives English.
    /// </summary>
    [Theory]
    [InlineData(null, "ja-JP", "Japanese")]
    [InlineData(null, "ja", "Japanese")]
    [InlineData(null, "fr-FR", "English")]
    [InlineData(null, "en-US", "English")]
    [InlineData(null, "", "English")]
    [InlineData("en", "ja-JP", "English")]
    [InlineData("ja", "de-DE", "Japanese")]
    [InlineData("JA", "de-DE", "Japanese")]
    [InlineData("xx", "ja-JP", "Japanese")]
    public void Language_follows_the_system_unless_overridden(string? chosen, string system, string expected) =>
        Assert.Equal(expected, Localization.ChooseLanguage(chosen, system));

    [Fact]
    public void Per_screen_tables_merge_into_one_catalogue_and_a_conflicting_key_is_reported()
    {
        var folder = Directory.CreateTempSubdirectory("loc").FullName;
        try
        {
            // Four English tables meet here: a shared one, one that adds a key, one that
            // translates a key again and one that cannot be parsed. The Japanese table must stay
            // out of the English result.
            File.WriteAllText(Path.Combine(folder, "en.json"), """{ "はい": "Yes", "いいえ": "No" }""");
            File.WriteAllText(Path.Combine(folder, "a.en.json"), """{ "もどる": "Back" }""");
            File.WriteAllText(Path.Combine(folder, "b.en.json"), """{ "はい": "Yeah" }""");
            File.WriteAllText(Path.Combine(folder, "broken.en.json"), "{ not json");
            File.WriteAllText(Path.Combine(folder, "a.ja.json"), """{ "もどる": "もどる" }""");
            var logs = new CapturingLoggerProvider();
            var table = Localization.LoadCatalogue(folder, "en", LoggerFactory.Create(b => b.AddProvider(logs)).CreateLogger("t"));

            // The later table wins, so "Yeah" replaces "Yes" with a warning. The broken file costs
            // an error entry but does not stop the others from loading.
            Assert.Equal(new Dictionary<string, string> { ["はい"] = "Yeah", ["いいえ"] = "No", ["もどる"] = "Back" }, table);
            Assert.Contains(logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"はい\" is translated twice"));
            Assert.Contains(logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken.en.json"));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Every_catalogue_file_has_its_twin_in_the_other_language_with_the_same_keys()
    {
        var folder = Localization.DefaultFolder;
        // The pattern matches the plain en.json as well as per-screen names such as a.en.json.
        var english = Directory.GetFiles(folder, "*en.json");
        Assert.NotEmpty(english);
        foreach (var en in english)
        {
            var name = Path.GetFileName(en);
            // Cuts the last seven characters and puts the other ending in place: "a.en.json"
            // becomes "a." and then "a.ja.json".
            var ja = Path.Combine(folder, name[..^"en.json".Length] + "ja.json");
            Assert.True(File.Exists(ja), $"{name} has no Japanese twin");
            var enKeys = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(en))!;
            var jaKeys = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(ja))!;
            // Sorted first, because the two files may list their keys in a different order.
            Assert.Equal(jaKeys.Keys.Order(), enKeys.Keys.Order());
            Assert.DoesNotContain(enKeys, kv => string.IsNullOrWhiteSpace(kv.Value));
            Assert.DoesNotContain(jaKeys, kv => string.IsNullOrWhiteSpace(kv.Value));
        }
    }

    [Fact]
    public void Lookup_translates_and_gives_back_an_unknown_key_once_logged()
    {
        var logs = new CapturingLoggerProvider();
        var loc = new Localization(new ProcessDeviceInfo("en-GB"), null, LoggerFactory.Create(b => b.AddProvider(logs)));
        Assert.Equal("English", loc.Language);
        Assert.Equal("Back", loc.Translate("もどる"));
        Assert.Equal("未知のキー", loc.Translate("未知のキー"));
        // Asked twice on purpose: both calls return the key itself, but only the first may write
        // to the log.
        Assert.Equal("未知のキー", loc.Translate("未知のキー"));
        Assert.Equal(1, logs.Entries.Count(e => e.Message.Contains("未知のキー")));

        var ja = new Localization(new ProcessDeviceInfo("en-GB"), "ja", LoggerFactory.Create(_ => { }));
        Assert.Equal("Japanese", ja.Language);
        Assert.Equal("もどる", ja.Translate("もどる"));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ja")]
    public void The_loss_of_the_server_reads_the_same_while_searching_and_mid_match(string language)
    {
        var loc = new Localization(new ProcessDeviceInfo("en-GB"), language, LoggerFactory.Create(_ => { }));
        // Two separate keys carry this message, so a change to one translation has to be made to
        // the other too.
        Assert.Equal(loc.Translate(MofuruReversi.Online.MemoryGameScene.DisconnectMyText), loc.Translate("key_DisconnectMy"));
    }
}
