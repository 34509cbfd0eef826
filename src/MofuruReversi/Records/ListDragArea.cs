using System.Numerics;
using MofuruReversi.Platform;

namespace MofuruReversi.Records;

/// <summary>The game list's rows area: the wheel over it, and a press on it (or on a row) and a drag, scroll the list.</summary>
public sealed class ListDragArea : Component, IPointerDragHandler, IPointerPressHandler, IScrollHandler
{
    public GameListScreen List { get; set; } = null!;

    public void OnPointerDown(Vector2 position) => List.OnPointerDown(position);

    public void OnPointerDrag(Vector2 position) => List.OnPointerDrag(position);

    public void OnScroll(float notches) => List.Scroll(-(int)MathF.Round(notches * 2));
}
