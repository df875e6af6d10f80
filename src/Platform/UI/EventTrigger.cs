/*
 * Implements the handler interfaces that ExecuteEvents can call and passes each call to a shared
 * Execute, which invokes the entries whose kind matches. Because the component counts as a handler
 * even for kinds without an entry, an event sent up the hierarchy stops at its object and does not
 * reach the ancestors.
 */
using Platform.Core;
using Platform.Events;

namespace Platform.UI;

/// <summary>Forwards chosen interface events of its object to scene-wired events, each receiving the event data.</summary>
public class EventTrigger : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerMoveHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>One event kind and what it calls.</summary>
    [Serializable]
    public sealed class Entry
    {
        public EventTriggerType EventId;
        public GameEvent<BaseEventData> Callback = new();

        /// <summary>
        /// Leaves EventId at the enum's zero value until it is set; declaring the other constructor
        /// would otherwise remove this one.
        /// </summary>
        public Entry() { }

        public Entry(EventTriggerType eventId) => EventId = eventId;
    }

    private List<Entry> _triggers = new();

    /// <summary>The entries, in the order they are called.</summary>
    public List<Entry> Triggers
    {
        get => _triggers;
        // Null becomes an empty list, so Add and Execute can use the field without a check. The
        // assigned list is kept, not copied, so later changes to it take effect here.
        set => _triggers = value ?? new List<Entry>();
    }

    /// <summary>Adds an entry for an event kind and returns it for wiring.</summary>
    public Entry Add(EventTriggerType id, Action<BaseEventData> callback)
    {
        // Each call makes a new entry, even when one of that kind exists; both are then invoked,
        // in list order.
        var entry = new Entry(id);
        entry.Callback.AddListener(callback);
        _triggers.Add(entry);
        return entry;
    }

    private void Execute(EventTriggerType id, BaseEventData eventData)
    {
        // The count is read on each pass, so a callback may append entries while the event runs;
        // an appended entry of the same kind is reached in this same pass.
        for (int i = 0; i < _triggers.Count; i++)
            if (_triggers[i].EventId == id) _triggers[i].Callback.Invoke(eventData);
    }

    /// <summary>
    /// An override that does not call the base method silences the entries of its kind. Callbacks
    /// receive the data typed as BaseEventData and must cast it to reach pointer fields such as
    /// Position.
    /// </summary>
    public virtual void OnPointerEnter(PointerEventData eventData) => Execute(EventTriggerType.PointerEnter, eventData);
    public virtual void OnPointerExit(PointerEventData eventData) => Execute(EventTriggerType.PointerExit, eventData);
    public virtual void OnPointerDown(PointerEventData eventData) => Execute(EventTriggerType.PointerDown, eventData);
    public virtual void OnPointerUp(PointerEventData eventData) => Execute(EventTriggerType.PointerUp, eventData);
    public virtual void OnPointerClick(PointerEventData eventData) => Execute(EventTriggerType.PointerClick, eventData);
    public virtual void OnPointerMove(PointerEventData eventData) => Execute(EventTriggerType.PointerMove, eventData);
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Execute(EventTriggerType.InitializePotentialDrag, eventData);
    public virtual void OnBeginDrag(PointerEventData eventData) => Execute(EventTriggerType.BeginDrag, eventData);
    public virtual void OnDrag(PointerEventData eventData) => Execute(EventTriggerType.Drag, eventData);
    public virtual void OnEndDrag(PointerEventData eventData) => Execute(EventTriggerType.EndDrag, eventData);
    public virtual void OnDrop(PointerEventData eventData) => Execute(EventTriggerType.Drop, eventData);
    public virtual void OnScroll(PointerEventData eventData) => Execute(EventTriggerType.Scroll, eventData);
    public virtual void OnUpdateSelected(BaseEventData eventData) => Execute(EventTriggerType.UpdateSelected, eventData);
    public virtual void OnSelect(BaseEventData eventData) => Execute(EventTriggerType.Select, eventData);
    public virtual void OnDeselect(BaseEventData eventData) => Execute(EventTriggerType.Deselect, eventData);
    /// <summary>
    /// The data passed on is an AxisEventData, so a callback for this kind casts to that to read
    /// the direction.
    /// </summary>
    public virtual void OnMove(AxisEventData eventData) => Execute(EventTriggerType.Move, eventData);
    public virtual void OnSubmit(BaseEventData eventData) => Execute(EventTriggerType.Submit, eventData);
    public virtual void OnCancel(BaseEventData eventData) => Execute(EventTriggerType.Cancel, eventData);
}
