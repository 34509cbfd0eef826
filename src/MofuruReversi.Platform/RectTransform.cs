using System.Numerics;

namespace MofuruReversi.Platform;

/// <summary>Axis-aligned rectangle in canvas units (origin top-left, y down).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;
}

/// <summary>
/// Layout of a UI object inside its parent's rectangle, in reference units of the 1080 × 1920
/// canvas: anchors are fractions of the parent (0,0 top-left), offsets are added to the anchored
/// corners. With both anchors equal the object has a fixed size placed around its pivot.
/// </summary>
public sealed class RectTransform
{
    private readonly GameObject _owner;

    internal RectTransform(GameObject owner) => _owner = owner;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 OffsetMin { get; set; }
    public Vector2 OffsetMax { get; set; }

    /// <summary>Extra scale around the rectangle's centre (press and pop animations).</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Extra shift in canvas units (press animation), not part of layout.</summary>
    public Vector2 Nudge { get; set; }

    /// <summary>
    /// In the wide layout a fixed-size box (placed with <see cref="SetBox"/>) inside a parent wider
    /// than the portrait canvas is placed in a portrait-wide column at the parent's centre, so
    /// dialogs and screens built for portrait stand in the middle. False places it from the parent's
    /// left edge instead, for layouts that arrange the wide screen themselves.
    /// </summary>
    public bool KeepsToColumn { get; set; } = true;

    /// <summary>Added to the layout in the wide layout only.</summary>
    public Vector2 WideShift { get; set; }

    /// <summary>Added to the size, about the centre, in the wide layout only.</summary>
    public Vector2 WideGrow { get; set; }

    /// <summary>Opacity multiplied down the tree.</summary>
    public float Opacity { get; set; } = 1f;

    public GameObject GameObject => _owner;

    /// <summary>Places a fixed-size box whose centre sits at <paramref name="center"/> of the parent's top-left.</summary>
    public RectTransform SetBox(float centerX, float centerY, float width, float height)
    {
        AnchorMin = AnchorMax = Vector2.Zero;
        OffsetMin = new Vector2(centerX - width / 2, centerY - height / 2);
        OffsetMax = new Vector2(centerX + width / 2, centerY + height / 2);
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(inset, inset);
        OffsetMax = new Vector2(-inset, -inset);
        return this;
    }

    /// <summary>A fixed-size box centred on a point given as a fraction of the parent.</summary>
    public RectTransform SetAnchoredBox(Vector2 anchor, float width, float height, Vector2 offset = default)
    {
        AnchorMin = AnchorMax = anchor;
        OffsetMin = offset - new Vector2(width / 2, height / 2);
        OffsetMax = offset + new Vector2(width / 2, height / 2);
        return this;
    }

    public Vector2 Size => new(OffsetMax.X - OffsetMin.X, OffsetMax.Y - OffsetMin.Y);

    /// <summary>The layout rectangle in canvas units (without scale and nudge).</summary>
    public UiRect LayoutRect => LayoutIn(_owner.Parent?.RectTransform?.LayoutRect ?? _owner.Host.Screen.Rect);

    /// <summary>This rectangle laid out in a parent rectangle (the renderer walks the tree with it).</summary>
    public UiRect LayoutIn(UiRect parent)
    {
        bool wide = _owner.Host.Screen.IsWide;
        if (wide && KeepsToColumn && AnchorMin == Vector2.Zero && AnchorMax == Vector2.Zero && parent.Width > Canvas.ReferenceWidth)
            parent = new UiRect(parent.X + (parent.Width - Canvas.ReferenceWidth) / 2, parent.Y, Canvas.ReferenceWidth, parent.Height);
        float x0 = parent.X + AnchorMin.X * parent.Width + OffsetMin.X;
        float y0 = parent.Y + AnchorMin.Y * parent.Height + OffsetMin.Y;
        float x1 = parent.X + AnchorMax.X * parent.Width + OffsetMax.X;
        float y1 = parent.Y + AnchorMax.Y * parent.Height + OffsetMax.Y;
        if (wide)
        {
            x0 += WideShift.X - WideGrow.X / 2;
            x1 += WideShift.X + WideGrow.X / 2;
            y0 += WideShift.Y - WideGrow.Y / 2;
            y1 += WideShift.Y + WideGrow.Y / 2;
        }
        return new UiRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The rectangle as drawn: layout with every ancestor's scale and nudge applied.</summary>
    public UiRect WorldRect
    {
        get
        {
            var r = LayoutRect;
            for (var o = _owner; o is not null; o = o.Parent)
            {
                var rt = o.RectTransform;
                if (rt is null) break;
                if (rt.Scale != 1f || rt.Nudge != Vector2.Zero)
                {
                    var c = rt.LayoutRect.Center;
                    r = new UiRect(c.X + (r.X - c.X) * rt.Scale + rt.Nudge.X, c.Y + (r.Y - c.Y) * rt.Scale + rt.Nudge.Y,
                        r.Width * rt.Scale, r.Height * rt.Scale);
                }
            }
            return r;
        }
    }

    /// <summary>Opacity of this object with its ancestors'.</summary>
    public float WorldOpacity
    {
        get
        {
            float a = 1f;
            for (var o = _owner; o is not null; o = o.Parent)
                if (o.RectTransform is { } rt) a *= rt.Opacity;
            return a;
        }
    }
}
