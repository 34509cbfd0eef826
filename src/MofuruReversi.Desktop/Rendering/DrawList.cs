using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace MofuruReversi.Desktop.Rendering;

/// <summary>
/// A frame's sprite draws, recorded instead of sent: it takes the same calls as a sprite batch
/// (and FontStashSharp's glyphs), so drawing code need not know about it. Comparing two lists
/// tells whether the picture on screen would change; replaying one sends it to a real batch.
/// The arrays grow once and are reused, so recording allocates nothing in steady play.
/// </summary>
internal sealed class DrawList : IFontStashRenderer
{
    private Command[] _commands = new Command[512];

    public DrawList(GraphicsDevice device)
    {
        GraphicsDevice = device;
    }

    public GraphicsDevice GraphicsDevice { get; }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Draw(Texture2D texture, Vector2 position, Rectangle? sourceRectangle, Color color, float rotation, Vector2 origin, Vector2 scale, SpriteEffects effects, float layerDepth)
    {
        var src = sourceRectangle ?? new Rectangle(0, 0, texture.Width, texture.Height);
        Add(new Command(texture, sourceRectangle is not null, src, color, position, origin, scale, rotation, effects, layerDepth));
    }

    public void Draw(Texture2D texture, Rectangle destination, Color color) =>
        Draw(texture, new Vector2(destination.X, destination.Y), null, color, 0, Vector2.Zero,
            new Vector2(destination.Width / (float)texture.Width, destination.Height / (float)texture.Height), SpriteEffects.None, 0);

    // FontStashSharp's glyphs (the origin is already applied to the position).
    void IFontStashRenderer.Draw(Texture2D texture, Vector2 pos, Rectangle? src, Color color, float rotation, Vector2 scale, float depth) =>
        Draw(texture, pos, src, color, rotation, Vector2.Zero, scale, SpriteEffects.None, depth);

    /// <summary>
    /// Whether <paramref name="other"/> shows the same picture: the same textures, pieces,
    /// colours and order, and no drawn rectangle moved or grew by <paramref name="tolerancePx"/> or
    /// more. Slow motions therefore redraw only when they have moved far enough to see.
    /// </summary>
    public bool SameAs(DrawList other, float tolerancePx)
    {
        if (other.Count != Count) return false;
        var a = _commands;
        var b = other._commands;
        for (int i = 0; i < Count; i++)
        {
            ref var x = ref a[i];
            ref var y = ref b[i];
            if (!ReferenceEquals(x.Texture, y.Texture) || x.HasSource != y.HasSource || x.Source != y.Source || x.Color != y.Color
                || x.Rotation != y.Rotation || x.Origin != y.Origin || x.Effects != y.Effects || x.Depth != y.Depth) return false;
            // The drawn rectangle's corners: what moves on screen.
            float w = x.Source.Width, h = x.Source.Height;
            float ax = x.Position.X - x.Origin.X * x.Scale.X, ay = x.Position.Y - x.Origin.Y * x.Scale.Y;
            float bx = y.Position.X - y.Origin.X * y.Scale.X, by = y.Position.Y - y.Origin.Y * y.Scale.Y;
            if (MathF.Abs(ax - bx) >= tolerancePx || MathF.Abs(ay - by) >= tolerancePx
                || MathF.Abs(ax + w * x.Scale.X - bx - w * y.Scale.X) >= tolerancePx
                || MathF.Abs(ay + h * x.Scale.Y - by - h * y.Scale.Y) >= tolerancePx) return false;
        }
        return true;
    }

    /// <summary>Sends the recorded draws, in order, to a batch that has begun.</summary>
    public void Replay(SpriteBatch batch)
    {
        for (int i = 0; i < Count; i++)
        {
            ref var c = ref _commands[i];
            batch.Draw(c.Texture, c.Position, c.HasSource ? c.Source : null, c.Color, c.Rotation, c.Origin, c.Scale, c.Effects, c.Depth);
        }
    }

    /// <summary>Forgets the textures the list points at (they may be freed).</summary>
    public void Release()
    {
        Array.Clear(_commands, 0, Count);
        Count = 0;
    }

    private void Add(in Command c)
    {
        if (Count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[Count++] = c;
    }

    private readonly record struct Command(Texture2D Texture, bool HasSource, Rectangle Source, Color Color, Vector2 Position,
        Vector2 Origin, Vector2 Scale, float Rotation, SpriteEffects Effects, float Depth);
}
