using System.Numerics;
using MofuruReversi.Platform;

namespace MofuruReversi.Records;

/// <summary>The game list's rows area: a press on it (or on a row) and a drag scroll the list.</summary>
public sealed class ListDragArea : Component, IPointerDragHandler
{
    public GameListScreen List { get; set; } = null!;

    public void OnPointerDrag(Vector2 position) => List.OnPointerDrag(position);
}
