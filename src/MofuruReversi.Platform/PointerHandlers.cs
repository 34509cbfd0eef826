namespace MofuruReversi.Platform;

/// <summary>The pointer entered the object's collider or UI area.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter();
}

/// <summary>The pointer left the object's collider or UI area.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit();
}

/// <summary>A click (press and release) on the object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick();
}

/// <summary>The pointer went down on the object or moved while held down after that, at a canvas point.</summary>
public interface IPointerDragHandler
{
    void OnPointerDrag(System.Numerics.Vector2 position);
}
