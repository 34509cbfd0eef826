using System.Numerics;
using MofuruReversi.Engine;
using MofuruReversi.Platform;

namespace MofuruReversi.Match;

/// <summary>
/// One board square: turns a click into a move attempt and shows the pointer and the squares
/// where the side to move may place a disk.
/// </summary>
public sealed class Square : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private MeshRenderer? _meshRenderer;
    private MatchSession _session = null!;
    private int _x;
    private int _z;

    public int x => _x;

    public int z => _z;

    private void Construct(MatchSession session) => _session = session;

    /// <summary>Scene set-up: the board coordinates this square stands for.</summary>
    public void SetCoordinates(int x, int z)
    {
        _x = x;
        _z = z;
    }

    public Material? defaultMaterial { get; set; }

    public Material? pointedMaterial { get; set; }

    public Material? highlightedMaterial { get; set; }

    /// <summary>Shown while the keyboard's cursor is on the square.</summary>
    public Material? cursorMaterial { get; set; }

    /// <summary>The keyboard's cursor is on the square.</summary>
    public bool cursor { get; set; }

    /// <summary>Shown while the player's hint points at the square.</summary>
    public Material? hintMaterial { get; set; }

    /// <summary>The player's hint points at the square.</summary>
    public bool hinted { get; set; }

    public bool pointed { get; private set; }

    public MeshRenderer? meshRenderer => _meshRenderer;

    /// <summary>The square's world position (the felt surface at its centre).</summary>
    public Vector3 Position() => Transform.Position;

    protected internal override void Start()
    {
        _meshRenderer = GetComponent<MeshRenderer>();
        defaultMaterial ??= _meshRenderer?.Material;
    }

    /// <summary>The side to move may place a disk here (shown as the highlight unless pointed at or under the cursor).</summary>
    public bool Legal => _session.Board.CurrentValue is var board && board.CanPlace(_x, _z, board.turn);

    protected internal override void Update()
    {
        if (_meshRenderer is null) return;
        _meshRenderer.Material =
            cursor && cursorMaterial is not null ? cursorMaterial
            : pointed ? pointedMaterial
            : hinted && hintMaterial is not null ? hintMaterial
            : Legal ? highlightedMaterial
            : defaultMaterial;
    }

    public void OnPointerEnter() => pointed = true;

    public void OnPointerExit() => pointed = false;

    public void OnPointerClick() => _session.Submit(MoveSource.Person, new Position(_x, _z));
}
