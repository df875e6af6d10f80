namespace Platform.UI;

/// <summary>Told when submit (Enter, the gamepad's south button) is pressed while the element is selected.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
