using Platform.UI;

namespace Quillmar.UI;

/// <summary>The back button on a control of a panel: the event system's cancel closes the panel opened last.</summary>
public sealed class CancelClosesPanel : Behaviour, ICancelHandler
{
    public void OnCancel(BaseEventData eventData) => ScreenPanel.CloseTopmost();

    /// <summary>Gives every control under the root the back button.</summary>
    public static void AddTo(Transform root)
    {
        foreach (var control in root.GetComponentsInChildren<Selectable>(true))
            control.GameObject.AddComponent<CancelClosesPanel>();
    }
}
