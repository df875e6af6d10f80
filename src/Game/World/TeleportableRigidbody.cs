/*
 * Extends the transform's teleport to the physics body, so that both agree on the pose and the
 * motion follows the new heading.
 */
using Platform.Physics;

namespace Quillmar.Teleport;

/// <summary>Moves its transform through a region and turns its body's velocities with it.</summary>
public sealed class TeleportableRigidbody : TeleportableTransform
{
    public override void Teleport(TeleportRegion? region)
    {
        base.Teleport(region);
        if (region is null) return;
        if (GetComponent<Rigidbody>() is not { } body)
        {
            Log.Warning("No Rigidbody found on TeleportableRigidbody, teleporting without physics.", this);
            return;
        }
        // Read after the base call has moved the transform, so the body receives the new pose, not
        // the old one.
        body.Position = Transform.Position;
        body.Rotation = Transform.Rotation;
        body.Velocity = region.MapDirection(body.Velocity);
        body.AngularVelocity = region.MapDirection(body.AngularVelocity);
    }
}
