namespace Platform.UI;

/// <summary>Told every frame while the element is selected (text fields read typing here).</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    void OnUpdateSelected(BaseEventData eventData);
}
