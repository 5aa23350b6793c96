/*
 * Declares one single-method interface per pointer, drag, scroll or selection event, so a
 * component opts in to just the events it implements. They share the empty IEventSystemHandler
 * base, which lets code handle them under one type.
 */
namespace Engine.UI;

/// <summary>Implemented by components that take part in pointer events; events go to the hit object or the nearest parent that handles them.</summary>
public interface IEventSystemHandler { }

/// <summary>
/// Handlers can change the event through Use and UseDragThreshold; its other properties have
/// internal setters.
/// </summary>
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }
/// <summary>
/// Selection callbacks receive no event data, so there is no position to read and no Use to call.
/// </summary>
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }
