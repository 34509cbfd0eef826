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

/// <summary>The pointer went down on the object (before the first drag call), at a canvas point.</summary>
public interface IPointerPressHandler
{
    void OnPointerDown(System.Numerics.Vector2 position);
}

/// <summary>The mouse wheel turned over the object: notches, positive away from the player (scroll up).</summary>
public interface IScrollHandler
{
    void OnScroll(float notches);
}
