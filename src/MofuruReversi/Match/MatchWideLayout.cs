using System.Numerics;
using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>
/// Arranges the match for the wide layout: the board at the left at full height, and the header,
/// the mascot with its bubble and the banner in a column at its right. Everything the match
/// canvas holds is moved by where it stands in the portrait layout: the header strip and the
/// mascot strip into the column, what lies over the board along with the board. In the portrait
/// layout nothing moves. The layout follows the screen at once, so a click after a resize lands
/// on what is drawn there.
/// </summary>
public sealed class MatchWideLayout : Component
{
    /// <summary>The board's region in the wide layout; a narrower view makes the board fill its height.</summary>
    public static readonly UiRect WideBoardViewport = new(20, 50, 1760, 1820);

    public const float WideFieldOfView = 26;

    private const float ColumnLeft = 1800;
    private const float HeaderDrop = 120, MascotRise = -640;

    private readonly List<GameObject> _arranged = new();
    private readonly List<Canvas> _canvases = new();
    private int _arrangedVersion = -1;

    public Camera? BoardCamera { get; set; }

    public UiRect PortraitBoardViewport { get; set; }

    public float PortraitFieldOfView { get; set; }

    /// <summary>Names of the canvases whose children are arranged (the match's, the banner strip, a banner ad's).</summary>
    public HashSet<string> CanvasNames { get; } = new(StringComparer.Ordinal);

    protected internal override void Awake()
    {
        Host.Screen.Changed += Arrange;
        Arrange();
    }

    protected internal override void OnDestroy() => Host.Screen.Changed -= Arrange;

    // Objects added to the canvases later (by other screens' code) are arranged as they appear.
    protected internal override void Update()
    {
        if (_arrangedVersion != Host.Screen.Version || ChildrenChanged()) Arrange();
    }

    private bool ChildrenChanged()
    {
        Host.SceneManager.CollectActiveCanvases(_canvases);
        int n = 0;
        foreach (var canvas in _canvases)
        {
            if (!CanvasNames.Contains(canvas.GameObject.Name)) continue;
            var kids = canvas.GameObject.Children;
            for (int i = 0; i < kids.Count; i++, n++)
                if (n >= _arranged.Count || !ReferenceEquals(_arranged[n], kids[i])) return true;
        }
        return n != _arranged.Count;
    }

    private void Arrange()
    {
        var screen = Host.Screen;
        _arrangedVersion = screen.Version;
        _arranged.Clear();
        if (BoardCamera is not null)
        {
            BoardCamera.Viewport = screen.IsWide ? WideBoardViewport : PortraitBoardViewport;
            BoardCamera.FieldOfViewDegrees = screen.IsWide ? WideFieldOfView : PortraitFieldOfView;
        }
        float columnShift = (ColumnLeft + screen.Width) / 2 - Canvas.ReferenceWidth / 2;
        var boardFrom = PortraitBoardViewport;
        var boardTo = WideBoardViewport;
        float k = boardTo.Height / boardFrom.Height;
        Host.SceneManager.CollectActiveCanvases(_canvases);
        foreach (var canvas in _canvases)
        {
            if (!CanvasNames.Contains(canvas.GameObject.Name)) continue;
            foreach (var child in canvas.GameObject.Children)
            {
                _arranged.Add(child);
                if (child.RectTransform is not { } rt) continue;
                bool box = rt.AnchorMin == Vector2.Zero && rt.AnchorMax == Vector2.Zero;
                // Full-screen layers (dims, touch areas) stretch over the wide canvas by themselves.
                if (!box) continue;
                rt.KeepsToColumn = false;
                var c = (rt.OffsetMin + rt.OffsetMax) / 2;
                if (c.Y >= boardFrom.Y - 20 && c.Y < boardFrom.Bottom + 20)
                    rt.WideShift = boardTo.Center + (c - boardFrom.Center) * k - c;
                else if (c.Y < boardFrom.Y)
                    rt.WideShift = new Vector2(columnShift, HeaderDrop);
                else if (c.Y < 1720)
                    rt.WideShift = new Vector2(columnShift, MascotRise);
                else
                    rt.WideShift = new Vector2(columnShift, 0);
            }
        }
    }
}
