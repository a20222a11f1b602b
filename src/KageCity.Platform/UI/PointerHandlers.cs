namespace KageCity.Platform.UI;

// Elements take pointer events by implementing these on a behaviour of their object. An event goes to the
// nearest object, from the graphic under the pointer up to its canvas, that takes it.

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}

/// <summary>Called on the element the pointer went down on, wherever it is let go.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}

/// <summary>Called when the pointer is let go over the element it went down on, unless a drag took it over.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}

/// <summary>Called on every frame the held pointer moves.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData data);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData data);
}
