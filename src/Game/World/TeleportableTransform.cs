namespace Quillmar.Teleport;

/// <summary>Moves its own transform through a region: position and forward direction, upright.</summary>
public class TeleportableTransform : Teleportable
{
    public override void Teleport(TeleportRegion? region)
    {
        if (region is null) return;
        Transform.Position = region.MapPoint(Transform.Position);
        Transform.Rotation = Quaternions.LookRotation(region.MapDirection(Transform.Forward), Vector3.UnitY);
    }
}
