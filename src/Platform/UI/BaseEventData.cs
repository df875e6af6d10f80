using Platform.Core;

namespace Platform.UI;

/// <summary>What every interface event carries: the event system, the selected object and a used flag.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => EventSystem = eventSystem;

    public EventSystem? EventSystem { get; internal set; }

    /// <summary>Set by a handler that consumed the event, so the rest of the frame leaves it alone.</summary>
    public bool Used { get; private set; }

    /// <summary>The currently selected object.</summary>
    public GameObject? SelectedObject
    {
        get => EventSystem?.CurrentSelectedGameObject;
        set => EventSystem?.SetSelectedGameObject(value, this);
    }

    public void Use() => Used = true;

    public virtual void Reset() => Used = false;
}
