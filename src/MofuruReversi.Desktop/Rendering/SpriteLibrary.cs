using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework.Graphics;
using MofuruReversi.Desktop.Art;

namespace MofuruReversi.Desktop.Rendering;

/// <summary>How a picture is drawn on a button.</summary>
internal enum SpriteVariant { Normal, Lightened, Greyed }

/// <summary>
/// The game's pictures by name as textures: the studio paints them, this uploads each once and
/// keeps it. An unknown name gets a neutral placeholder and one log line.
/// </summary>
internal sealed class SpriteLibrary : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly ArtStudio _studio;
    private readonly Func<TextPainter> _text;
    private readonly ILogger _logger;
    private readonly Dictionary<string, Texture2D>[] _textures = [new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal)];
    private readonly Dictionary<string, Texture2D> _sized = new(StringComparer.Ordinal);
    private readonly List<(MofuruReversi.Platform.Texture Source, Texture2D Uploaded)> _downloaded = new();
    private bool _allUploaded;

    /// <summary>Downloaded pictures kept on the GPU; the oldest goes when a new one comes.</summary>
    private const int DownloadedKept = 4;

    public SpriteLibrary(GraphicsDevice device, ArtStudio studio, Func<TextPainter> text, ILogger logger)
    {
        _device = device;
        _studio = studio;
        _text = text;
        _logger = logger;
    }

    /// <summary>
    /// The texture for a picture. <paramref name="pixelWidth"/> × <paramref name="pixelHeight"/> is
    /// the size it is drawn at: pictures that follow the window are painted for it.
    /// </summary>
    public Texture2D Get(string name, SpriteVariant variant = SpriteVariant.Normal, float pixelWidth = 0, float pixelHeight = 0)
    {
        if (variant == SpriteVariant.Normal && pixelWidth > 0 && pixelHeight > 0 && Artwork.FollowsWindow(name))
            return GetSized(name, pixelWidth, pixelHeight);
        var table = _textures[(int)variant];
        if (table.TryGetValue(name, out var tex)) return tex;
        MipChain? chain = null;
        if (variant == SpriteVariant.Normal)
        {
            chain = _studio.Take(name);
            _studio.Forget(name);
        }
        else if (Artwork.TryPaint(name, _text(), out var r)) // variants are rare: paint again
            chain = MipChain.From(variant == SpriteVariant.Lightened ? Textures.Lightened(r.Px, 0.08f) : Textures.Greyed(r.Px), r.Width, r.Height);
        if (chain is null)
        {
            if (!_textures[0].ContainsKey(name)) _logger.LogWarning("unknown picture '{Name}': drawing a placeholder", name);
            var p = Artwork.Placeholder();
            chain = MipChain.From(variant == SpriteVariant.Greyed ? Textures.Greyed(p.Px) : p.Px, p.Width, p.Height);
        }
        tex = Textures.Upload(_device, chain);
        tex.Name = name;
        table[name] = tex;
        return tex;
    }

    private Texture2D GetSized(string name, float pixelWidth, float pixelHeight)
    {
        var (w, h) = ArtStudio.SizeFor(pixelWidth, pixelHeight);
        _sized.TryGetValue(name, out var current);
        if (current is not null && current.Width == w && current.Height == h) return current;
        MipChain? chain;
        if (current is null) chain = _studio.TakeSized(name, w, h); // nothing to show yet: wait for it
        else if (!_studio.TryTakeSized(name, w, h, out chain)) return current; // the old size, stretched, until the new one is ready
        var tex = Textures.Upload(_device, chain!);
        tex.Name = name;
        current?.Dispose();
        _sized[name] = tex;
        return tex;
    }

    /// <summary>Whether every picture prepared ahead of need is uploaded.</summary>
    public bool AllUploaded => _allUploaded;

    /// <summary>A picture from outside our artwork, uploaded on its first draw.</summary>
    public Texture2D Get(MofuruReversi.Platform.Texture source)
    {
        foreach (var (s, t) in _downloaded)
            if (ReferenceEquals(s, source)) return t;
        var px = new float[source.Rgba.Length];
        // Straight alpha in, premultiplied out, as the painted pictures are.
        for (int i = 0; i < px.Length; i += 4)
        {
            float a = source.Rgba[i + 3] / 255f;
            for (int c = 0; c < 3; c++) px[i + c] = source.Rgba[i + c] / 255f * a;
            px[i + 3] = a;
        }
        var tex = Textures.Upload(_device, MipChain.From(px, source.Width, source.Height));
        tex.Name = source.Name;
        if (_downloaded.Count >= DownloadedKept)
        {
            _downloaded[0].Uploaded.Dispose();
            _downloaded.RemoveAt(0);
        }
        _downloaded.Add((source, tex));
        return tex;
    }

    /// <summary>Uploads one picture the studio finished ahead of need; call once a frame.</summary>
    public bool UploadOne()
    {
        if (_allUploaded) return false;
        if (_studio.TryTakeFinished(out var name, out var raster))
        {
            if (raster is not null && !_textures[0].ContainsKey(name))
            {
                var tex = Textures.Upload(_device, raster);
                tex.Name = name;
                _textures[0][name] = tex;
            }
            return true;
        }
        if (_studio.Done) _allUploaded = true;
        return false;
    }

    public void Dispose()
    {
        foreach (var tex in _sized.Values) tex.Dispose();
        _sized.Clear();
        foreach (var t in _textures)
        {
            foreach (var tex in t.Values) tex.Dispose();
            t.Clear();
        }
        foreach (var (_, tex) in _downloaded) tex.Dispose();
        _downloaded.Clear();
    }
}
