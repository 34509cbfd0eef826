using System.Numerics;
using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>A small mark on the latest disk placed, so a player sees where the last move went.</summary>
public sealed class LastMoveMark : Component
{
    private ReversiGameManager _manager = null!;

    /// <summary>The mark's object, moved onto the disk and shown only once a move was made.</summary>
    public GameObject Mark { get; set; } = null!;

    /// <summary>Height of the mark above the felt: just over a resting disk's top face.</summary>
    public float Height { get; set; } = 0.125f;

    private void Construct(ReversiGameManager manager) => _manager = manager;

    // Runs every frame: a plain loop over the squares, so it allocates nothing.
    protected internal override void Update()
    {
        var manager = _manager;
        if (manager.lastMove is not { } p)
        {
            if (Mark.ActiveSelf) Mark.SetActive(false);
            return;
        }
        Square? square = null;
        foreach (var s in manager.squares)
            if (s.x == p.x && s.z == p.z) square = s;
        if (square is null) return;
        var at = square.Position() + new Vector3(0, Height, 0);
        if (Mark.Transform.Position != at) Mark.Transform.Position = at;
        if (!Mark.ActiveSelf) Mark.SetActive(true);
    }
}
