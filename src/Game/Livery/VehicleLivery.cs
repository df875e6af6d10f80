using Quillmar.Vehicles;

/// <summary>The livery holder of a spawned car, keyed by the car's purchase id.</summary>
public sealed class VehicleLivery : LiveryHolder
{
    internal InstanceId? _instanceId;

    public override string ID => (_instanceId ??= GetComponent<InstanceId>()) is { } i && !string.IsNullOrEmpty(i.id) ? i.id : LiveryFileName.Default;

    protected internal override void Start() => StartCoroutine(LoadWhenTagged());

    // One frame, so the owned-car factory has tagged the car with its purchase id.
    private System.Collections.IEnumerator LoadWhenTagged()
    {
        yield return null;
        _instanceId = GetComponent<InstanceId>();
        if (_instanceId is null)
        {
            Log.Error("Missing InstanceId component");
            yield break;
        }
        LoadLivery();
    }
}
