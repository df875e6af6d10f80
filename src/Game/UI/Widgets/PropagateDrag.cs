using Platform.UI;

/// <summary>Hands a drag that starts on this element to the element beneath it, such as the list it sits in.</summary>
public sealed class PropagateDrag : Behaviour, IBeginDragHandler
{
    private readonly List<RaycastResult> _hits = new();

    public void OnBeginDrag(PointerEventData eventData)
    {
        var events = EventSystem.Current;
        if (events is null) return;
        events.RaycastAll(eventData, _hits);
        int next = 0;
        for (int i = 0; i < _hits.Count; i++)
            if (ReferenceEquals(_hits[i].GameObject, GameObject)) { next = i + 1; break; }
        if (next >= _hits.Count) return;
        var target = ExecuteEvents.GetEventHandler<IDragHandler>(_hits[next].GameObject) ?? _hits[next].GameObject;
        eventData.PointerDrag = target;
        ExecuteEvents.Execute(target, eventData, ExecuteEvents.BeginDragHandler);
    }
}
