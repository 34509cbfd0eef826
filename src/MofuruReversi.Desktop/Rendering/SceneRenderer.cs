using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using MofuruReversi.Desktop.Art;
using MofuruReversi.Platform;
using PCamera = MofuruReversi.Platform.Camera;

namespace MofuruReversi.Desktop.Rendering;

/// <summary>
/// Draws the 3-D objects: every active camera renders the active mesh renderers into its own
/// multisampled target the size of its viewport, with the camera's own view and projection
/// matrices (the same ones pointer picking uses). The key light comes from the viewer's upper
/// left, so highlights sit at the top left whatever way the camera looks.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly BlendState Translucent = new()
    {
        Name = "Translucent",
        ColorSourceBlend = Blend.SourceAlpha,
        ColorDestinationBlend = Blend.InverseSourceAlpha,
        AlphaSourceBlend = Blend.One,
        AlphaDestinationBlend = Blend.InverseSourceAlpha,
    };

    private static readonly RasterizerState Solid = new() { CullMode = CullMode.None, MultiSampleAntiAlias = true };

    // Shadows and overlays lie on the felt: pull them a few depth steps towards the camera so they
    // never flicker, but not so far that they come through the disk standing over them.
    private static readonly RasterizerState Decal = new() { CullMode = CullMode.None, MultiSampleAntiAlias = true, DepthBias = -0.000001f, SlopeScaleDepthBias = -1f };

    private readonly GraphicsDevice _device;
    private readonly MeshLibrary _meshes;
    private readonly BasicEffect _lit;
    private readonly BasicEffect _flat;
    private readonly BasicEffect _shadow;
    private readonly Texture2D _shadowTexture;
    private readonly List<PCamera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<int> _deferred = new();
    private readonly List<CameraTarget> _targets = new();
    private readonly List<(Rectangle, Color)> _fills = new();
    private readonly Texture2D _white;
    private Vector3 _shadowShift;

    public SceneRenderer(GraphicsDevice device)
    {
        _device = device;
        _meshes = new MeshLibrary(device);
        // Disks are lit per pixel (their highlight lives inside a face); flat faces look the same lit
        // per vertex, which costs far less on a software renderer.
        _lit = NewLitEffect(device, perPixel: true);
        _flat = NewLitEffect(device, perPixel: false);
        _shadow = new BasicEffect(device) { LightingEnabled = false, TextureEnabled = true, VertexColorEnabled = false };
        _shadowTexture = PaintShadow(device);
        _shadow.Texture = _shadowTexture;
        _white = new Texture2D(device, 1, 1);
        _white.SetData(new[] { Color.White });
    }

    private static BasicEffect NewLitEffect(GraphicsDevice device, bool perPixel)
    {
        var e = new BasicEffect(device)
        {
            LightingEnabled = true,
            PreferPerPixelLighting = perPixel,
            TextureEnabled = false,
            VertexColorEnabled = false,
            AmbientLightColor = new Vector3(0.50f, 0.49f, 0.47f),
        };
        e.DirectionalLight0.Enabled = true;
        e.DirectionalLight0.DiffuseColor = new Vector3(0.60f, 0.58f, 0.54f);
        e.DirectionalLight0.SpecularColor = new Vector3(1f, 1f, 1f);
        e.DirectionalLight1.Enabled = true;
        e.DirectionalLight1.DiffuseColor = new Vector3(0.10f, 0.11f, 0.13f);
        e.DirectionalLight1.SpecularColor = Vector3.Zero;
        e.DirectionalLight2.Enabled = false;
        return e;
    }

    /// <summary>The rendered cameras of the last frame, in draw order.</summary>
    public IReadOnlyList<CameraTarget> Targets => _targets;

    public int CameraCount { get; private set; }

    /// <summary>Frames whose 3-D view was drawn again (the others reused the last image).</summary>
    public long FramesRendered { get; private set; }

    /// <summary>
    /// Renders every active camera into its target; call before drawing to the window. A camera
    /// whose view and objects are exactly as in the last frame keeps its image, so a board that
    /// is not moving costs nothing to draw.
    /// </summary>
    /// <returns>Whether any camera's image was drawn again.</returns>
    public bool Render(SceneManager scenes, Letterbox box)
    {
        scenes.CollectActive(_cameras);
        scenes.CollectActive(_renderers);
        if (_renderers.Count == 0) return RenderNothing(box);
        bool hadFills = _fills.Count > 0;
        _fills.Clear();
        CameraCount = _cameras.Count;
        bool objectsChanged = SnapshotObjects();
        bool any = false;
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            var r = box.ToWindow(cam.Viewport);
            int x = (int)MathF.Round(r.X), y = (int)MathF.Round(r.Y);
            int w = Math.Max(1, (int)MathF.Round(r.X + r.Width) - x), h = Math.Max(1, (int)MathF.Round(r.Y + r.Height) - y);
            bool fresh = i >= _targets.Count || _targets[i].Texture.Width != w || _targets[i].Texture.Height != h;
            var target = TargetFor(i, w, h);
            target.Destination = new Rectangle(x, y, w, h);
            var view = new CameraView(cam.View, cam.Projection, cam.ClearColor, cam.Transform.Rotation);
            if (!fresh && !objectsChanged && target.Drawn && target.View == view) continue;
            target.View = view;
            target.Drawn = true;
            any = true;
            _device.SetRenderTarget(target.Texture);
            var clear = cam.ClearColor is { } cc ? Xna.Premultiplied(cc) : Color.Transparent;
            _device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, clear, 1f, 0);
            DrawMeshes(cam);
        }
        bool removed = false;
        for (int i = _targets.Count - 1; i >= _cameras.Count; i--)
        {
            removed = true;
            _targets[i].Texture.Dispose();
            _targets.RemoveAt(i);
        }
        if (any)
        {
            FramesRendered++;
            _device.SetRenderTarget(null);
        }
        return any || removed || hadFills;
    }

    /// <summary>
    /// No 3-D object anywhere (the title): a camera's image would only be its clear colour, so
    /// it is drawn as a plain rectangle and holds no multisampled target.
    /// </summary>
    private bool RenderNothing(Letterbox box)
    {
        bool changed = _targets.Count > 0;
        foreach (var t in _targets) t.Texture.Dispose();
        _targets.Clear();
        CameraCount = 0;
        int before = _fills.Count;
        _fills.Clear();
        foreach (var cam in _cameras)
        {
            if (cam.ClearColor is not { A: > 0 } cc) continue;
            var r = box.ToWindow(cam.Viewport);
            _fills.Add((new Rectangle((int)MathF.Round(r.X), (int)MathF.Round(r.Y), (int)MathF.Round(r.Width), (int)MathF.Round(r.Height)), Xna.Premultiplied(cc)));
        }
        return changed || before != _fills.Count;
    }

    /// <summary>Forgets the kept images (after the device lost them, or to force a redraw).</summary>
    public void Invalidate()
    {
        foreach (var t in _targets) t.Drawn = false;
    }

    /// <summary>Takes this frame's objects and their placement; true when anything differs from the last frame.</summary>
    private bool SnapshotObjects()
    {
        int n = _renderers.Count;
        bool changed = n != _snapshotCount;
        if (_worlds.Length < n)
        {
            Array.Resize(ref _worlds, Math.Max(n, _worlds.Length * 2));
            Array.Resize(ref _snapshot, _worlds.Length);
        }
        for (int i = 0; i < n; i++)
        {
            var mr = _renderers[i];
            var world = Xna.Matrix(mr.Transform.LocalToWorld);
            _worlds[i] = world;
            var entry = new ObjectState(mr, mr.Mesh, mr.Material, world);
            if (!changed && !_snapshot[i].Equals(entry)) changed = true;
            _snapshot[i] = entry;
        }
        for (int i = n; i < _snapshotCount; i++) _snapshot[i] = default;
        _snapshotCount = n;
        return changed;
    }

    private Matrix[] _worlds = new Matrix[128];
    private ObjectState[] _snapshot = new ObjectState[128];
    private int _snapshotCount = -1;

    private readonly record struct ObjectState(MeshRenderer? Renderer, MeshKind Mesh, Material? Material, Matrix World);

    /// <summary>Draws the camera images into the window with a sprite batch that has begun.</summary>
    public void Composite(DrawList batch)
    {
        foreach (var (rect, color) in _fills) batch.Draw(_white, rect, color);
        for (int i = 0; i < CameraCount && i < _targets.Count; i++)
            batch.Draw(_targets[i].Texture, _targets[i].Destination, Color.White);
    }

    private CameraTarget TargetFor(int index, int w, int h)
    {
        if (index < _targets.Count)
        {
            var t = _targets[index];
            if (t.Texture.Width == w && t.Texture.Height == h) return t;
            t.Texture.Dispose();
            t.Texture = NewTarget(w, h);
            return t;
        }
        var created = new CameraTarget(NewTarget(w, h));
        _targets.Add(created);
        return created;
    }

    private RenderTarget2D NewTarget(int w, int h) =>
        new(_device, w, h, false, SurfaceFormat.Color, DepthFormat.Depth24, 4, RenderTargetUsage.PreserveContents);

    private void DrawMeshes(PCamera cam)
    {
        var view = Xna.Matrix(cam.View);
        var projection = Xna.Matrix(cam.Projection);
        _lit.View = view;
        _lit.Projection = projection;
        _flat.View = view;
        _flat.Projection = projection;
        _shadow.View = view;
        _shadow.Projection = projection;
        // Key light from the viewer's upper left and a little in front; fill light from the opposite side.
        var rot = cam.Transform.Rotation;
        var key = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Transform(new System.Numerics.Vector3(0.42f, -0.62f, -0.66f), rot));
        var fill = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Transform(new System.Numerics.Vector3(-0.5f, 0.2f, -0.8f), rot));
        _lit.DirectionalLight0.Direction = _flat.DirectionalLight0.Direction = Xna.Vector(key);
        var flat = new Vector3(key.X, 0, key.Z);
        _shadowShift = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) * 0.07f : Vector3.Zero;
        _lit.DirectionalLight1.Direction = _flat.DirectionalLight1.Direction = Xna.Vector(fill);

        _meshes.Bind();
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
        _device.RasterizerState = Solid;
        _deferred.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var mr = _renderers[i];
            var color = mr.Material?.Color ?? new Rgba(200, 200, 200);
            if (mr.Mesh == MeshKind.Shadow || color.A < 255) { _deferred.Add(i); continue; }
            DrawLit(mr, _worlds[i], 1f);
        }
        if (_deferred.Count == 0) return;

        _device.BlendState = Translucent;
        _device.DepthStencilState = DepthStencilState.DepthRead;
        _device.RasterizerState = Decal;
        // Shadows first, so a translucent overlay lies over a shadow and not the other way round.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < _deferred.Count; i++)
            {
                var mr = _renderers[_deferred[i]];
                bool isShadow = mr.Mesh == MeshKind.Shadow;
                if (isShadow != (pass == 0)) continue;
                var world = _worlds[_deferred[i]];
                if (isShadow) DrawShadow(mr, world);
                else DrawLit(mr, world, (mr.Material?.Color.A ?? 255) / 255f);
            }
    }

    private void DrawLit(MeshRenderer mr, Matrix world, float alpha)
    {
        var m = mr.Material;
        var color = m?.Color ?? new Rgba(200, 200, 200);
        var effect = mr.Mesh == MeshKind.Disk ? _lit : _flat;
        effect.World = world;
        effect.Alpha = alpha;
        switch (mr.Mesh)
        {
            case MeshKind.Box:
                Draw(_flat, _meshes.Box, color, 0.05f, 8f);
                break;
            case MeshKind.Quad:
                Draw(_flat, _meshes.Quad, color, 0f, 8f);
                break;
            case MeshKind.Disk:
                var secondary = m?.Secondary ?? color;
                float ratio = new Vector3(world.M11, world.M12, world.M13).Length()
                              / MathF.Max(1e-6f, new Vector3(world.M21, world.M22, world.M23).Length());
                var disk = _meshes.DiskFor(ratio);
                Draw(_lit, disk.Top, color, 0.7f, 60f);
                Draw(_lit, disk.Bottom, secondary, 0.7f, 60f);
                Draw(_lit, disk.UpperSide, Rim(color), 0.25f, 20f);
                Draw(_lit, disk.LowerSide, Rim(secondary), 0.25f, 20f);
                break;
        }
    }

    /// <summary>The rim of a face: light faces get a soft grey edge, dark ones a touch lighter edge.</summary>
    private static Rgba Rim(Rgba c) => (c.R + c.G + c.B) / 3 > 128 ? c.Darken(0.12f) : c.Lighten(0.06f);

    private void Draw(BasicEffect effect, MeshPart part, Rgba color, float specular, float power)
    {
        effect.DiffuseColor = Xna.Rgb(color);
        effect.SpecularColor = new Vector3(specular);
        effect.SpecularPower = power;
        effect.CurrentTechnique.Passes[0].Apply();
        _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, part.StartIndex, part.PrimitiveCount);
    }

    private void DrawShadow(MeshRenderer mr, Matrix world)
    {
        var c = mr.Material?.Color ?? Rgba.Black;
        // Cast away from the key light: a little towards the lower right, whatever the scene.
        float size = new Vector3(world.M11, world.M12, world.M13).Length();
        world.Translation += _shadowShift * size;
        _shadow.World = world;
        _shadow.DiffuseColor = Xna.Rgb(c);
        _shadow.Alpha = c.A / 255f;
        _shadow.CurrentTechnique.Passes[0].Apply();
        _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, _meshes.Quad.StartIndex, _meshes.Quad.PrimitiveCount);
    }

    /// <summary>A round shadow that fades out smoothly towards its edge.</summary>
    private static Texture2D PaintShadow(GraphicsDevice device)
    {
        const int size = 128;
        var r = new Raster(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size - 0.5f, dy = (y + 0.5f) / size - 0.5f;
                float d = MathF.Sqrt(dx * dx + dy * dy) / 0.5f;
                // Full strength in the middle, so the material's alpha is the shadow's darkness.
                float t = Math.Clamp((d - 0.45f) / 0.55f, 0, 1);
                float a = 1 - t * t * (3 - 2 * t);
                r.Px[(y * size + x) * 4 + 3] = a;
            }
        return Textures.FromRaster(device, r);
    }

    public void Dispose()
    {
        foreach (var t in _targets) t.Texture.Dispose();
        _targets.Clear();
        _meshes.Dispose();
        _lit.Dispose();
        _flat.Dispose();
        _shadow.Dispose();
        _shadowTexture.Dispose();
        _white.Dispose();
    }
}
