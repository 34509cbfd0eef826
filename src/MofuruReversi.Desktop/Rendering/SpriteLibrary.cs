using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework.Graphics;
using MofuruReversi.Desktop.Art;

namespace MofuruReversi.Desktop.Rendering;

/// <summary>How a picture is drawn on a button.</summary>
internal enum SpriteVariant { Normal, Lightened, Greyed }

/// <summary>
/// The game's pictures by name, painted by <see cref="Artwork"/>: a worker paints them all in
/// the background from start-up and the main thread uploads each once; a picture needed before
/// the worker got to it is painted on the spot. An unknown name gets a neutral placeholder and
/// one log line.
/// </summary>
internal sealed class SpriteLibrary : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly TextPainter _text;
    private readonly ILogger _logger;
    private readonly Dictionary<string, Texture2D>[] _textures = [new(StringComparer.Ordinal), new(StringComparer.Ordinal), new(StringComparer.Ordinal)];
    private readonly ConcurrentDictionary<string, Raster> _painted = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stop = new();
    private Task? _worker;

    public SpriteLibrary(GraphicsDevice device, TextPainter text, ILogger logger)
    {
        _device = device;
        _text = text;
        _logger = logger;
    }

    /// <summary>Starts painting every known picture on a worker thread.</summary>
    public void StartBackgroundPainting()
    {
        var names = Artwork.Names.ToArray();
        var token = _stop.Token;
        _worker = Task.Run(() =>
        {
            foreach (var name in names)
            {
                if (token.IsCancellationRequested) return;
                lock (_textures[0]) if (_textures[0].ContainsKey(name)) continue;
                if (Artwork.TryPaint(name, _text, out var r)) _painted.TryAdd(name, r);
            }
        }, token);
    }

    public bool BackgroundPaintingDone => _worker is null || _worker.IsCompleted;

    public Texture2D Get(string name, SpriteVariant variant = SpriteVariant.Normal)
    {
        var table = _textures[(int)variant];
        if (table.TryGetValue(name, out var tex)) return tex;
        // A worker's picture is handed over once; variants are painted again when first asked for.
        var raster = variant == SpriteVariant.Normal && _painted.TryRemove(name, out var done) ? done : Paint(name);
        float[] px = variant switch
        {
            SpriteVariant.Lightened => Textures.Lightened(raster.Px, 0.08f),
            SpriteVariant.Greyed => Textures.Greyed(raster.Px),
            _ => raster.Px,
        };
        tex = Textures.FromPremultiplied(_device, px, raster.Width, raster.Height, mipmaps: true);
        tex.Name = name;
        lock (table) table[name] = tex;
        return tex;
    }

    /// <summary>Uploads one picture the worker finished; call once a frame.</summary>
    public bool UploadOne()
    {
        if (_painted.IsEmpty) return false;
        foreach (var (name, _) in _painted)
        {
            if (_textures[0].ContainsKey(name))
            {
                _painted.TryRemove(name, out _); // painted on the spot meanwhile
                continue;
            }
            Get(name);
            return true;
        }
        return false;
    }

    private Raster Paint(string name)
    {
        if (Artwork.TryPaint(name, _text, out var raster)) return raster;
        if (!_textures[0].ContainsKey(name)) _logger.LogWarning("unknown picture '{Name}': drawing a placeholder", name);
        return Artwork.Placeholder();
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _worker?.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        foreach (var t in _textures)
        {
            foreach (var tex in t.Values) tex.Dispose();
            t.Clear();
        }
    }
}
