/*
 * Execute gathers the matching components of one object into a pooled list and calls them through
 * a typed delegate. ExecuteHierarchy repeats that up the parents until an object has a handler,
 * while GetEventHandler makes the same climb without calling anything, so a caller can learn who
 * would respond. Disabled and destroyed components do not count in either case.
 */
using Platform.Core;

namespace Platform.UI;

/// <summary>Delivers an interface event to every enabled handler component of a kind on an object, or on the first object up the hierarchy that has one.</summary>
public static class ExecuteEvents
{
    /// <summary>Calls one handler's method for an event.</summary>
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    /// <summary>
    /// A stack of lists, not one shared list, because a handler may raise another event, for
    /// example by changing the selection, while the outer list is still being walked.
    /// </summary>
    private static readonly Stack<List<IEventSystemHandler>> s_pool = new();

    /// <summary>
    /// Each delegate casts the data to the type its handler expects; passing plain BaseEventData to
    /// a pointer event throws inside Execute, where it is logged.
    /// </summary>
    public static readonly EventFunction<IPointerEnterHandler> PointerEnterHandler = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> PointerExitHandler = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IPointerDownHandler> PointerDownHandler = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> PointerUpHandler = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> PointerClickHandler = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IPointerMoveHandler> PointerMoveHandler = static (h, d) => h.OnPointerMove((PointerEventData)d);
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDragHandler = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> BeginDragHandler = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> DragHandler = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> EndDragHandler = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IDropHandler> DropHandler = static (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly EventFunction<IScrollHandler> ScrollHandler = static (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly EventFunction<ISelectHandler> SelectHandler = static (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> DeselectHandler = static (h, d) => h.OnDeselect(d);
    public static readonly EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler = static (h, d) => h.OnUpdateSelected(d);
    public static readonly EventFunction<IMoveHandler> MoveHandler = static (h, d) => h.OnMove((AxisEventData)d);
    public static readonly EventFunction<ISubmitHandler> SubmitHandler = static (h, d) => h.OnSubmit(d);
    public static readonly EventFunction<ICancelHandler> CancelHandler = static (h, d) => h.OnCancel(d);

    /// <summary>Calls the event on every enabled T of the object, in component order; true when there was at least one.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        if (target is null || !Object.Exists(target)) return false;
        var handlers = s_pool.Count > 0 ? s_pool.Pop() : new List<IEventSystemHandler>(4);
        try
        {
            // The handlers are gathered before the first call, so components added or removed by a
            // handler do not disturb the loop.
            Collect<T>(target, handlers);
            for (int i = 0; i < handlers.Count; i++)
            {
                var h = (T)handlers[i];
                // Checked again because an earlier handler in this loop may have disabled this
                // one.
                if (h is Behaviour b && !b.IsActiveAndEnabled) continue;
                // A handler that throws is logged and the rest still run, so one faulty component
                // cannot stop the frame's input.
                try { functor(h, eventData); }
                catch (Exception e) { Log.Exception(e, h as Object); }
            }
            // Tells that handlers were found, not that they succeeded: it stays true if one threw,
            // and ExecuteHierarchy then stops climbing.
            return handlers.Count > 0;
        }
        finally
        {
            // Cleared before going back, so the pool does not keep components alive and the next
            // user starts with an empty list.
            handlers.Clear();
            s_pool.Push(handlers);
        }
    }

    /// <summary>Executes on the first object from the root upwards that has a T; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        // A null root gives a null transform, so the loop does not run and the result is null.
        for (var t = root?.Transform; t is not null; t = t.Parent)
            if (Execute(t.GameObject, eventData, functor)) return t.GameObject;
        return null;
    }

    /// <summary>True when the object has an enabled T.</summary>
    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        var list = go.Components;
        // The same test as in Collect; the two must stay alike, or GetEventHandler would name an
        // object on which Execute finds nothing. A component that is not a Behaviour has no
        // enabled state and passes.
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && !list[i].IsDestroyed && (list[i] is not Behaviour b || b.IsActiveAndEnabled)) return true;
        return false;
    }

    /// <summary>The object or its nearest ancestor that has an enabled T, or null.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t is not null; t = t.Parent)
            if (CanHandle<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    private static void Collect<T>(GameObject go, List<IEventSystemHandler> into) where T : class, IEventSystemHandler
    {
        // Keeps the order of the object's component list, which is therefore the order of the
        // calls.
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T h && !list[i].IsDestroyed && (list[i] is not Behaviour b || b.IsActiveAndEnabled)) into.Add(h);
    }
}
