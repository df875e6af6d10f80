namespace Quillmar.Teleport;

/// <summary>What a teleport region moves when a body enters it.</summary>
public abstract class Teleportable : Behaviour
{
    public abstract void Teleport(TeleportRegion? region);
}
