using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace MofuruReversi.Desktop.Rendering;

/// <summary>
/// The primitive meshes in one vertex and index buffer: a unit cube, a unit quad facing up, and
/// disks. A disk is a short cylinder with a bevelled rim and slightly domed faces; its normals
/// are bent for the disk's proportions (a flat, wide disk), so the specular highlight sits on
/// each face as on a real glossy stone. Disks are built per width-to-height ratio on demand.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    private const int Segments = 56;
    private readonly GraphicsDevice _device;
    private readonly List<VertexPositionNormalTexture> _vertices = new();
    private readonly List<int> _indices = new();
    private readonly Dictionary<int, DiskParts> _disks = new();
    private VertexBuffer? _vb;
    private IndexBuffer? _ib;
    private bool _dirty = true;

    public MeshLibrary(GraphicsDevice device)
    {
        _device = device;
        Box = AddBox();
        Quad = AddQuad();
        DiskFor(7f);
    }

    public MeshPart Box { get; }

    public MeshPart Quad { get; }

    /// <summary>The disk mesh for a disk whose diameter is <paramref name="ratio"/> times its thickness.</summary>
    public DiskParts DiskFor(float ratio)
    {
        int key = Math.Clamp((int)MathF.Round(ratio), 1, 40);
        if (_disks.TryGetValue(key, out var parts)) return parts;
        parts = AddDisk(key);
        _disks[key] = parts;
        _dirty = true;
        return parts;
    }

    /// <summary>Binds the buffers (rebuilt when a new disk shape was added).</summary>
    public void Bind()
    {
        if (_dirty)
        {
            _vb?.Dispose();
            _ib?.Dispose();
            _vb = new VertexBuffer(_device, VertexPositionNormalTexture.VertexDeclaration, _vertices.Count, BufferUsage.WriteOnly);
            _vb.SetData(_vertices.ToArray());
            _ib = new IndexBuffer(_device, IndexElementSize.ThirtyTwoBits, _indices.Count, BufferUsage.WriteOnly);
            _ib.SetData(_indices.ToArray());
            _dirty = false;
        }
        _device.SetVertexBuffer(_vb);
        _device.Indices = _ib;
    }

    private MeshPart AddBox()
    {
        int start = _indices.Count;
        Span<Vector3> normals = [Vector3.Up, Vector3.Down, Vector3.Left, Vector3.Right, Vector3.Forward, Vector3.Backward];
        foreach (var n in normals)
        {
            var side1 = new Vector3(n.Y, n.Z, n.X);
            var side2 = Vector3.Cross(n, side1);
            int b = _vertices.Count;
            Vertex((n - side1 - side2) / 2, n, 0, 0);
            Vertex((n - side1 + side2) / 2, n, 0, 1);
            Vertex((n + side1 + side2) / 2, n, 1, 1);
            Vertex((n + side1 - side2) / 2, n, 1, 0);
            Quad4(b, b + 1, b + 2, b + 3);
        }
        return new MeshPart(start, (_indices.Count - start) / 3);
    }

    private MeshPart AddQuad()
    {
        int start = _indices.Count, b = _vertices.Count;
        Vertex(new Vector3(-0.5f, 0, -0.5f), Vector3.Up, 0, 0);
        Vertex(new Vector3(0.5f, 0, -0.5f), Vector3.Up, 1, 0);
        Vertex(new Vector3(0.5f, 0, 0.5f), Vector3.Up, 1, 1);
        Vertex(new Vector3(-0.5f, 0, 0.5f), Vector3.Up, 0, 1);
        Quad4(b, b + 1, b + 2, b + 3);
        return new MeshPart(start, 2);
    }

    private DiskParts AddDisk(int ratio)
    {
        // Shape in the disk's own units (diameter 1, height 1); ratio k = diameter / thickness of the
        // scaled disk. Normals are given in the scaled (world) proportions and converted back, since
        // the renderer's normal transform divides by the scale.
        float k = ratio;
        const float flatRadius = 0.43f;
        float bevelWorld = 0.5f - flatRadius;          // radial size of the rim bevel
        float drop = MathF.Min(0.32f, bevelWorld * k * 0.9f); // its height in local y (world drop ≈ radial size)
        float[] ringR = [0.10f, 0.20f, 0.29f, 0.37f, flatRadius, 0.475f, 0.5f];
        float[] ringTilt = [0.06f, 0.13f, 0.21f, 0.30f, 0.40f, 0.85f, 1.25f];
        float[] ringY = [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f - drop * 0.45f, 0.5f - drop];

        var top = AddCap(+1, ringR, ringTilt, ringY, k);
        var bottom = AddCap(-1, ringR, ringTilt, ringY, k);
        float edge = 0.5f - drop;
        var upperSide = AddBand(0, edge, k);
        var lowerSide = AddBand(-edge, 0, k);
        return new DiskParts(top, bottom, upperSide, lowerSide);
    }

    private MeshPart AddCap(int sign, float[] ringR, float[] ringTilt, float[] ringY, float k)
    {
        int start = _indices.Count;
        int center = _vertices.Count;
        Vertex(new Vector3(0, 0.5f * sign, 0), new Vector3(0, sign, 0), 0.5f, 0.5f);
        int prevRing = -1;
        for (int r = 0; r < ringR.Length; r++)
        {
            int ring = _vertices.Count;
            for (int s = 0; s < Segments; s++)
            {
                float a = MathF.Tau * s / Segments;
                float cx = MathF.Cos(a), cz = MathF.Sin(a);
                // World-space normal tilted outwards by the ring's angle, then mapped to local space.
                float tilt = ringTilt[r];
                var nWorld = new Vector3(cx * MathF.Sin(tilt), sign * MathF.Cos(tilt), cz * MathF.Sin(tilt));
                var nLocal = Vector3.Normalize(new Vector3(nWorld.X * k, nWorld.Y, nWorld.Z * k));
                Vertex(new Vector3(cx * ringR[r], ringY[r] * sign, cz * ringR[r]), nLocal, 0.5f + cx * ringR[r], 0.5f + cz * ringR[r]);
            }
            for (int s = 0; s < Segments; s++)
            {
                int s1 = (s + 1) % Segments;
                if (prevRing < 0) Tri(center, ring + s, ring + s1);
                else Quad4(prevRing + s, ring + s, ring + s1, prevRing + s1);
            }
            prevRing = ring;
        }
        return new MeshPart(start, (_indices.Count - start) / 3);
    }

    private MeshPart AddBand(float y0, float y1, float k)
    {
        int start = _indices.Count;
        int b = _vertices.Count;
        for (int s = 0; s <= Segments; s++)
        {
            float a = MathF.Tau * s / Segments;
            float cx = MathF.Cos(a), cz = MathF.Sin(a);
            var n = new Vector3(cx, 0, cz);
            Vertex(new Vector3(cx * 0.5f, y0, cz * 0.5f), n, s / (float)Segments, 0);
            Vertex(new Vector3(cx * 0.5f, y1, cz * 0.5f), n, s / (float)Segments, 1);
        }
        for (int s = 0; s < Segments; s++) Quad4(b + 2 * s, b + 2 * s + 1, b + 2 * s + 3, b + 2 * s + 2);
        _ = k;
        return new MeshPart(start, (_indices.Count - start) / 3);
    }

    private void Vertex(Vector3 p, Vector3 n, float u, float v) => _vertices.Add(new VertexPositionNormalTexture(p, n, new Vector2(u, v)));

    private void Tri(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    private void Quad4(int a, int b, int c, int d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    public void Dispose()
    {
        _vb?.Dispose();
        _ib?.Dispose();
    }
}
