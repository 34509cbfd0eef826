using System.Numerics;
using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>
/// Arranges the match for the wide layout: the board at the left at full height, and the header,
/// the mascot with its bubble and the banner in a column at its right. Everything the match
/// canvas holds is moved by where it stands in the portrait layout: the header strip and the
/// mascot strip into the column, what lies over the board along with the board. The banner goes
/// into the column only while the match shows; over the title and its dialogs it stays centred
/// under them. In the portrait layout nothing moves. The layout follows the screen at once, so a click after a resize lands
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
    private readonly List<GameObject> _containers = new();
    private int _arrangedVersion = -1;

    public Camera? BoardCamera { get; set; }

    /// <summary>The match; while it is off, the named canvases are left centred.</summary>
    public GameObject? MatchRoot { get; set; }

    private bool _matchShown;

    public UiRect PortraitBoardViewport { get; set; }

    public float PortraitFieldOfView { get; set; }

    /// <summary>Objects of the match whose children are arranged (the match canvas, the result's layers).</summary>
    public List<GameObject> Containers { get; } = new();

    /// <summary>Names of canvases whose children are arranged while they are up (the banner strip, a banner ad).</summary>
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
        bool shown = MatchRoot?.ActiveInHierarchy ?? true;
        if (_arrangedVersion != Host.Screen.Version || shown != _matchShown || ChildrenChanged()) Arrange();
    }

    /// <summary>The objects whose children are arranged now: the fixed ones and the named canvases that are up.</summary>
    private List<GameObject> CollectContainers()
    {
        _containers.Clear();
        _containers.AddRange(Containers);
        Host.SceneManager.CollectActiveCanvases(_canvases);
        foreach (var canvas in _canvases)
            if (CanvasNames.Contains(canvas.GameObject.Name)) _containers.Add(canvas.GameObject);
        return _containers;
    }

    private bool ChildrenChanged()
    {
        int n = 0;
        foreach (var container in CollectContainers())
        {
            var kids = container.Children;
            for (int i = 0; i < kids.Count; i++, n++)
                if (n >= _arranged.Count || !ReferenceEquals(_arranged[n], kids[i])) return true;
        }
        return n != _arranged.Count;
    }

    private void Arrange()
    {
        var screen = Host.Screen;
        _arrangedVersion = screen.Version;
        _matchShown = MatchRoot?.ActiveInHierarchy ?? true;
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
        foreach (var container in CollectContainers())
        {
            bool centred = !_matchShown && !Containers.Contains(container);
            foreach (var child in container.Children)
            {
                _arranged.Add(child);
                if (child.RectTransform is not { } rt) continue;
                bool box = rt.AnchorMin == Vector2.Zero && rt.AnchorMax == Vector2.Zero;
                // Full-screen layers (dims, touch areas) stretch over the wide canvas by themselves.
                if (!box) continue;
                if (centred)
                {
                    // The title's banner: in the portrait column at the middle, under the title.
                    rt.KeepsToColumn = true;
                    rt.WideShift = rt.WideGrow = Vector2.Zero;
                    continue;
                }
                rt.KeepsToColumn = false;
                rt.WideGrow = Vector2.Zero;
                var c = (rt.OffsetMin + rt.OffsetMax) / 2;
                if (c.Y >= boardFrom.Y - 20 && c.Y < boardFrom.Bottom + 20)
                {
                    if (rt.Size.X >= Canvas.ReferenceWidth)
                    {
                        // A layer as wide as the portrait screen (a dim over the board) covers the whole board side.
                        rt.WideShift = new Vector2(ColumnLeft / 2, boardTo.Center.Y + (c.Y - boardFrom.Center.Y) * k) - c;
                        rt.WideGrow = new Vector2(ColumnLeft - rt.Size.X, rt.Size.Y * (k - 1));
                    }
                    // Along the board's height, keeping rows of buttons together across it.
                    else rt.WideShift = boardTo.Center + (c - boardFrom.Center) * new Vector2(1, k) - c;
                }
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
