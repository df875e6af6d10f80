namespace Quillmar.Vehicles;

/// <summary>The purchase GUID text of an owned car; the garage and the network put it here and key the car's saved data by it.</summary>
public sealed class InstanceId : Component
{
    public string id = "";
}
