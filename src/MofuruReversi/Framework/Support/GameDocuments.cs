namespace MofuruReversi.Framework.Support;

/// <summary>
/// The texts behind the support screen's Licences and Privacy buttons, read from beside the
/// program so they need no network: the third-party notices the build writes, and the privacy
/// policy in the player's language.
/// </summary>
public static class GameDocuments
{
    public const string NoticesFileName = "THIRD-PARTY-NOTICES.txt";

    public static string NoticesPath => Path.Combine(AppContext.BaseDirectory, NoticesFileName);

    public static string PrivacyPath(bool japanese) =>
        Path.Combine(AppContext.BaseDirectory, "Content", "Documents", japanese ? "privacy.ja.txt" : "privacy.en.txt");

    /// <summary>
    /// The licences: a heading, the fonts this computer lends the game (named, not shipped),
    /// then the notices file as the build wrote it.
    /// </summary>
    public static string Licences(IReadOnlyList<string> fontsInUse, string heading, string fontsHeading, string missing)
    {
        var text = new System.Text.StringBuilder(heading).Append("\n\n").Append(fontsHeading).Append('\n');
        foreach (var font in fontsInUse) text.Append("  ").Append(font).Append('\n');
        if (fontsInUse.Count == 0) text.Append("  -\n");
        text.Append('\n');
        text.Append(File.Exists(NoticesPath) ? File.ReadAllText(NoticesPath) : missing);
        return text.ToString();
    }

    /// <summary>The privacy policy, with the address of its web page at the end.</summary>
    public static string Privacy(bool japanese, string webAddress, string missing)
    {
        var path = PrivacyPath(japanese);
        var body = File.Exists(path) ? File.ReadAllText(path).TrimEnd() : missing;
        return webAddress.Length == 0 ? body : body + "\n\n" + webAddress;
    }
}
