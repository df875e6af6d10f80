/*
 * While enabled, the component is registered with DebugDraw, whose frame pass calls it to collect
 * the colliders afresh and queue one red wire box for each.
 */
using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>Outlines the world bounds of every collider on the object and below in red.</summary>
public sealed class ColliderBoundsGizmos : Behaviour, IDebugDrawable
{
    private readonly List<Collider> _colliders = new();

    protected internal override void OnEnable() => DebugDraw.Register(this);

    protected internal override void OnDisable() => DebugDraw.Unregister(this);

    void IDebugDrawable.DrawDebug()
    {
        _colliders.Clear();
        _colliders.AddRange(GetComponentsInChildren<Collider>());
        var red = new Color(1f, 0f, 0f, 1f);
        foreach (var c in _colliders)
        {
            // The bounds are aligned to the world axes, so their box takes no rotation even when
            // the collider is turned.
            var b = c.Bounds;
            DebugDraw.DrawWireBox(b.center, Quaternion.Identity, b.size, red);
        }
    }
}
