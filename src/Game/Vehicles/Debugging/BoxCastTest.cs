/*
 * Each physics step stores the cast's result in a field; the debug drawing, registered only while
 * the component is enabled, reads that result but takes the pose afresh.
 */
using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>Casts a flat box 10 m ahead every physics step from the object's box collider and shows whether it hit (green) or not (red).</summary>
public sealed class BoxCastTest : Behaviour, IDebugDrawable
{
    internal bool _hit;
    internal LayerMask _layerMask = LayerMask.Everything;

    public bool Hit => _hit;

    protected internal override void OnEnable() => DebugDraw.Register(this);

    protected internal override void OnDisable() => DebugDraw.Unregister(this);

    protected internal override void FixedUpdate()
    {
        var t = Transform;
        var scale = t.LossyScale;
        // The box is given as half extents: a scale of (2, 1, 1) sweeps one 2 wide, 1 high and 0.2
        // deep, which DrawDebug must match in full sizes.
        _hit = Physics.BoxCast(Center(), new Vector3(scale.X * 0.5f, scale.Y * 0.5f, 0.1f), t.Forward, out _, t.Rotation, 10f, _layerMask);
    }

    private Vector3 Center()
    {
        var box = GetComponent<BoxCollider>();
        // The collider's centre is local, hence the transform; without a collider the object's
        // position serves.
        return box is not null ? Transform.TransformPoint(box.Center) : Transform.Position;
    }

    void IDebugDrawable.DrawDebug()
    {
        var t = Transform;
        var scale = t.LossyScale;
        var color = _hit ? new Color(0f, 1f, 0f, 1f) : new Color(1f, 0f, 0f, 1f);
        var center = Center();
        DebugDraw.DrawWireBox(center, t.Rotation, new Vector3(scale.X, scale.Y, 0.2f), color);
        DebugDraw.DrawLine(center, center + t.Forward * 10f, color);
    }
}
