using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>Checks whether a vehicle stands in the box the object spans, and shows that box.</summary>
public sealed class BoxCheck : Behaviour, IDebugDrawable
{
    /// <summary>Logs "Hit!" as an error when any collider on the "Vehicles" layer is inside the box.</summary>
    public void Check()
    {
        int layer = LayerMask.NameToLayer("Vehicles");
        if (layer < 0) return;
        var t = Transform;
        if (Physics.CheckBox(Center(), t.LossyScale * 0.5f, t.Rotation, 1 << layer)) Log.Error("Hit!", this);
    }

    private Vector3 Center()
    {
        var box = GetComponent<BoxCollider>();
        return box is not null ? Transform.TransformPoint(box.Center) : Transform.Position;
    }

    protected internal override void OnEnable() => DebugDraw.Register(this);

    protected internal override void OnDisable() => DebugDraw.Unregister(this);

    void IDebugDrawable.DrawDebug() => DebugDraw.DrawWireBox(Center(), Quaternion.Identity, Transform.LossyScale, DebugDraw.Color);
}
