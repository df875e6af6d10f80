namespace Platform.UI;

/// <summary>Marks a component that receives interface events; the event system delivers each event to every such component on the target.</summary>
public interface IEventSystemHandler { }
