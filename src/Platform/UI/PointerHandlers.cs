namespace Platform.UI;

// The pointer events a behaviour can take. The dispatcher delivers each to the nearest object, from the
// widget hit upwards through its parents, that has an active and enabled component implementing it.

/// <summary>A pointer went down on this object's widgets.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>A pointer that went down on this object lifted (wherever it is now).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>A pointer went down and lifted on this object without a drag in between taking it away.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>A pointer that went down on this object started to drag.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}

/// <summary>A pointer that went down on this object moved while dragging (wherever it is now).</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

/// <summary>A drag of this object ended.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}

/// <summary>A drag ended over this object's widgets.</summary>
public interface IDropHandler
{
    void OnDrop(PointerEventData eventData);
}
