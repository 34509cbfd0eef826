using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using MofuruReversi.Desktop.Art;
using MofuruReversi.Desktop.Fonts;
using MofuruReversi.Platform;

namespace MofuruReversi.Desktop.Rendering;

/// <summary>
/// One frame of the window: the camera images, then the canvases on the letterboxed 9:16 canvas.
/// Canvases with a negative sort order lie behind the 3-D view (the paper background), the
/// others in front of it.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private static readonly Color Bars = new(0xC9, 0xB3, 0x92);
    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly ShapeCache _shapes;
    private readonly TextRenderer _text;
    private readonly UiRenderer _ui;
    private readonly SceneRenderer _scene;
    private readonly FontSet _fonts;
    private readonly Text _notice;
    private readonly ILogger _logger;
    // Half a pixel: a slow motion (the mascot's bob) is drawn each time it has moved that far, not every frame.
    private const float MotionTolerancePx = 0.5f;
    private DrawList _next, _shown;
    private Letterbox _shownBox;
    private bool _stale = true;
    private bool _viewsChanged;
    private long _presented;

    public FrameRenderer(GraphicsDevice device, FontSet fonts, ArtStudio studio, ILogger logger)
    {
        _device = device;
        _fonts = fonts;
        _logger = logger;
        _batch = new SpriteBatch(device);
        _next = new DrawList(device);
        _shown = new DrawList(device);
        _shapes = new ShapeCache(device);
        Sprites = new SpriteLibrary(device, studio, () => fonts.Painter, logger);
        _text = new TextRenderer(fonts);
        _ui = new UiRenderer(_shapes, Sprites, _text);
        _scene = new SceneRenderer(device);
        _notice = new Text
        {
            Value = "Japanese font not found — Japanese text cannot be shown (install fonts-noto-cjk).",
            FontSize = 28,
            Color = new Rgba(255, 255, 255),
            Wrap = true,
            MaxLines = 2,
        };
    }

    public SpriteLibrary Sprites { get; }

    /// <summary>Frames sent to the window.</summary>
    public long Presented => _presented;

    /// <summary>
    /// Prepares the next frame: 3-D views that changed are drawn into their images and the
    /// canvases are recorded. True when the frame differs from the one on screen (anything moved
    /// by half a pixel or more, or changed colour, picture or text; the window was resized; or
    /// <see cref="Invalidate"/> was called), so it must be presented.
    /// </summary>
    public bool Prepare(SceneManager scenes, Letterbox box, double timeSeconds)
    {
        // Kept until the window shows it: a screenshot in between may have drawn the new views first.
        _viewsChanged |= _scene.Render(scenes, box);
        _ui.Collect(scenes);
        _next.Clear();
        var canvas = box.CanvasRect;
        // The paper under everything: the background picture stretched over the canvas.
        var paper = Sprites.Get(Framework.Ui.SpriteNames.Background, SpriteVariant.Normal, canvas.Width, canvas.Height);
        _next.Draw(paper, new Vector2(canvas.X, canvas.Y), null, Color.White, 0, Vector2.Zero,
            new Vector2(canvas.Width / paper.Width, canvas.Height / paper.Height), SpriteEffects.None, 0);
        _ui.Draw(_next, box, int.MinValue, 0, timeSeconds);
        _scene.Composite(_next);
        _ui.Draw(_next, box, 0, int.MaxValue, timeSeconds);
        if (!_fonts.HasJapanese) DrawNotice(_next, box);
        bool changed = _stale || _viewsChanged || box != _shownBox || !_next.SameAs(_shown, MotionTolerancePx);
        return changed;
    }

    /// <summary>The next frame must be presented even if nothing in it changed (the window's image was lost).</summary>
    public void Invalidate() => _stale = true;

    /// <summary>Draws the prepared frame into the window (or <paramref name="target"/>); it becomes the frame on screen.</summary>
    public void Present(Letterbox box, RenderTarget2D? target = null)
    {
        _device.SetRenderTarget(target);
        _device.Viewport = new Viewport(0, 0, box.WindowWidth, box.WindowHeight);
        _device.Clear(Bars);
        var canvas = box.CanvasRect;
        var scissor = new Rectangle((int)MathF.Floor(canvas.X), (int)MathF.Floor(canvas.Y),
            (int)MathF.Ceiling(canvas.Width), (int)MathF.Ceiling(canvas.Height));
        _device.ScissorRectangle = scissor;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, Scissored);
        _next.Replay(_batch);
        _batch.End();
        if (target is not null) return;
        (_shown, _next) = (_next, _shown);
        _shownBox = box;
        _stale = false;
        _viewsChanged = false;
        _presented++;
    }

    /// <summary>Prepares and presents a frame whatever changed.</summary>
    public void Draw(SceneManager scenes, Letterbox box, double timeSeconds, RenderTarget2D? target = null)
    {
        Prepare(scenes, box, timeSeconds);
        Present(box, target);
    }

    private void DrawNotice(DrawList batch, Letterbox box)
    {
        float s = box.Scale;
        var r = new UiRect(box.OffsetX + 40 * s, box.OffsetY + 1830 * s, 1000 * s, 70 * s);
        _shapes.Fill(batch, r.X - 10 * s, r.Y - 6 * s, r.Width + 20 * s, r.Height + 12 * s, 20 * s, new Color(0, 0, 0, 150));
        var layout = _text.Layout(_notice, _notice.FontSize * s, r.Width, r.Height);
        _text.Draw(batch, _notice, layout, r, 1f, Color.White);
    }

    /// <summary>Draws a frame into an image the size of the window and writes it as PNG.</summary>
    public bool CapturePng(SceneManager scenes, Letterbox box, double timeSeconds, string path)
    {
        try
        {
            using var target = new RenderTarget2D(_device, box.WindowWidth, box.WindowHeight, false, SurfaceFormat.Color, DepthFormat.None);
            Draw(scenes, box, timeSeconds, target);
            _device.SetRenderTarget(null);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var file = File.Create(path);
            target.SaveAsPng(file, box.WindowWidth, box.WindowHeight);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            _logger.LogWarning("screenshot to {Path} failed: {Message}", path, e.Message);
            return false;
        }
    }

    public void Dispose()
    {
        Sprites.Dispose();
        _scene.Dispose();
        _shapes.Dispose();
        _batch.Dispose();
    }
}
