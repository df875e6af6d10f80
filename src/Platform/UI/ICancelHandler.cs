namespace Platform.UI;

/// <summary>Told when cancel (Escape, the gamepad's east button) is pressed while the element is selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
