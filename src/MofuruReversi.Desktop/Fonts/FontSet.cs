using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Extensions.Logging;
using MofuruReversi.Desktop.Art;

namespace MofuruReversi.Desktop.Fonts;

/// <summary>
/// The faces the game draws with, as FontStashSharp systems (on-screen text) and as raw glyph
/// sources (text painted into pictures). Each chain is the Latin face, then the Japanese face.
/// </summary>
public sealed class FontSet : IDisposable
{
    private FontSet(FontSystem regular, FontSystem bold, bool fauxBold, bool hasJapanese, TextPainter painter, string description, bool canDrawText)
    {
        CanDrawText = canDrawText;
        Regular = regular;
        Bold = bold;
        FauxBold = fauxBold;
        HasJapanese = hasJapanese;
        Painter = painter;
        Description = description;
    }

    public FontSystem Regular { get; }

    /// <summary>Bold faces when the system has them; else the regular ones and <see cref="FauxBold"/>.</summary>
    public FontSystem Bold { get; }

    public bool FauxBold { get; }

    public bool HasJapanese { get; }

    /// <summary>At least one face could be read; without one no text can be drawn at all.</summary>
    public bool CanDrawText { get; }

    public TextPainter Painter { get; }

    public string Description { get; }

    /// <summary>The system faces in use, once each ("family (file)"): the licences name them, the game does not ship them.</summary>
    public IReadOnlyList<string> FacesInUse { get; private init; } = Array.Empty<string>();

    public static FontSet Load(FontLocator locator, ILogger logger)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var latin = locator.Latin(false);
        var latinBold = locator.Latin(true);
        var japanese = locator.Japanese(false);
        var japaneseBold = locator.Japanese(true);
        if (japanese is null)
            logger.LogWarning("No Japanese font found; Japanese text cannot be shown. Install a Japanese font (e.g. fonts-noto-cjk).");

        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        // Each face is opened once, mapped from its file, and shared by the systems and the painter.
        var loader = new OpenFaceLoader();
        var opened = new Dictionary<FontFace, IFontSource?>();
        IFontSource? Open(FontFace? f)
        {
            if (f is null) return null;
            if (opened.TryGetValue(f, out var s)) return s;
            try { s = MappedFontSource.Open(f); }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentOutOfRangeException)
            {
                logger.LogWarning("font {Path} could not be read: {Message}", f.Path, e.Message);
                s = null;
            }
            opened[f] = s;
            return s;
        }

        var regularFaces = new[] { latin, japanese };
        var boldFaces = new[] { latinBold ?? latin, japaneseBold ?? japanese };
        bool fauxBold = !(latinBold?.Bold ?? false) || (japanese is not null && !(japaneseBold?.Bold ?? false));

        var regular = NewSystem(loader);
        var bold = NewSystem(loader);
        var regularSources = new List<IFontSource>();
        var boldSources = new List<IFontSource>();
        foreach (var f in regularFaces)
            if (Open(f) is { } s) { regular.AddFont(loader.Token(s)); regularSources.Add(s); }
        foreach (var f in boldFaces)
            if (Open(f) is { } s) { bold.AddFont(loader.Token(s)); boldSources.Add(s); }
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        logger.LogDebug("fonts located in {A:F0} ms, loaded in {B:F0} ms", System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, System.Diagnostics.Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds);
        if (regularSources.Count == 0) logger.LogError("No usable font found; text will not be drawn.");

        string description = $"latin={latin?.Family ?? "none"} ({latinBold?.Family ?? "-"}), japanese={japanese?.Family ?? "none"} ({japaneseBold?.Family ?? "-"}), fauxBold={fauxBold}";
        logger.LogInformation("fonts: {Fonts}", description);
        return new FontSet(regular, bold, fauxBold, japanese is not null && Open(japanese) is not null,
            new TextPainter(regularSources, boldSources, fauxBold, Fingerprint(regularFaces, boldFaces, fauxBold)), description, regularSources.Count > 0)
        {
            FacesInUse = regularFaces.Concat(boldFaces).Where(f => f is not null && opened.GetValueOrDefault(f) is not null)
                .Select(f => $"{f!.Family} ({f.Path})").Distinct(StringComparer.Ordinal).ToList(),
        };
    }

    private static string Fingerprint(FontFace?[] regular, FontFace?[] bold, bool fauxBold)
    {
        var b = new System.Text.StringBuilder(fauxBold ? "faux" : "real");
        foreach (var f in regular.Concat(bold))
        {
            if (f is null) { b.Append("|-"); continue; }
            var info = new FileInfo(f.Path);
            b.Append('|').Append(f.Path).Append('#').Append(f.Index).Append(':')
             .Append(info.Exists ? info.Length : -1).Append(':').Append(info.Exists ? info.LastWriteTimeUtc.Ticks : 0);
        }
        return b.ToString();
    }

    private static FontSystem NewSystem(IFontLoader loader) => new(new FontSystemSettings
    {
        FontLoader = loader,
        // A page holds every glyph a screen shows at its sizes; a further page is added only when one fills.
        TextureWidth = 1024,
        TextureHeight = 1024,
        PremultiplyAlpha = true,
        KernelWidth = 0,
        KernelHeight = 0,
    });

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
