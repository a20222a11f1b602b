using KageCity.Platform.Core;

namespace KageCity.Platform.UI;

public enum EventTriggerType { PointerDown, Drag, PointerUp, PointerClick }

/// <summary>A handler that code gives an event trigger; it receives the pointer's screen position.</summary>
public sealed record EventTriggerEntry(EventTriggerType Type, Action<PointerEventData> Callback);

/// <summary>
/// Passes the pointer events of its element on: to code through its entries (with the pointer data),
/// and to authored scene events (without it).
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
{
    public List<EventTriggerEntry> Entries = new();

    public SceneEvent PointerDown = new();
    public SceneEvent Drag = new();
    public SceneEvent PointerUp = new();
    public SceneEvent PointerClick = new();

    public void Add(EventTriggerType type, Action<PointerEventData> callback) => Entries.Add(new EventTriggerEntry(type, callback));

    public void OnPointerDown(PointerEventData data) => Raise(EventTriggerType.PointerDown, PointerDown, data);
    public void OnDrag(PointerEventData data) => Raise(EventTriggerType.Drag, Drag, data);
    public void OnPointerUp(PointerEventData data) => Raise(EventTriggerType.PointerUp, PointerUp, data);
    public void OnPointerClick(PointerEventData data) => Raise(EventTriggerType.PointerClick, PointerClick, data);

    private void Raise(EventTriggerType type, SceneEvent authored, PointerEventData data)
    {
        // Index loop: a handler may add entries (the steering wheel sets its own up on start).
        for (var i = 0; i < Entries.Count; i++)
        {
            if (Entries[i].Type == type) Entries[i].Callback(data);
        }
        if (authored.Count > 0) authored.Invoke();
    }
}
