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
