namespace Quartermile.Engine.UI;

/// <summary>Receives presses on the object (or its interface children without a handler of their own).</summary>
public interface IPointerDownHandler
{
    /// <summary>A pointer went down on the object.</summary>
    void OnPointerDown(PointerEventData eventData);
}

/// <summary>Receives the release of a press that began on the object, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    /// <summary>The pointer that pressed the object was released.</summary>
    void OnPointerUp(PointerEventData eventData);
}

/// <summary>Receives a press and release both on the object.</summary>
public interface IPointerClickHandler
{
    /// <summary>The object was clicked.</summary>
    void OnPointerClick(PointerEventData eventData);
}

/// <summary>Receives the pointer moving onto the object.</summary>
public interface IPointerEnterHandler
{
    /// <summary>The pointer entered.</summary>
    void OnPointerEnter(PointerEventData eventData);
}

/// <summary>Receives the pointer leaving the object.</summary>
public interface IPointerExitHandler
{
    /// <summary>The pointer left.</summary>
    void OnPointerExit(PointerEventData eventData);
}

/// <summary>Receives pointer movement while the object is pressed.</summary>
public interface IDragHandler
{
    /// <summary>The pressing pointer moved.</summary>
    void OnDrag(PointerEventData eventData);
}
