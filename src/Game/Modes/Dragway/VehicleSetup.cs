using Platform.Physics;

namespace Quillmar.Pellux.Dragway;

/// <summary>Keeps a spawned car on the strip's axis: its body may not leave the line nor turn about the vertical.</summary>
public sealed class VehicleSetup : Behaviour
{
    internal RigidbodyConstraints _moveConstraint = RigidbodyConstraints.FreezePositionZ;

    public void Setup(GameObject go)
    {
        var body = go.GetComponent<Rigidbody>();
        if (body is null)
        {
            Log.Warning($"VehicleSetup: '{go.Name}' has no rigid body to constrain.", this);
            return;
        }
        body.Constraints = _moveConstraint | RigidbodyConstraints.FreezeRotationY;
    }
}
