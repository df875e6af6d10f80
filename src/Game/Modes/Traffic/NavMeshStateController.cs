using Platform.Navigation;

/// <summary>Keeps the duel's navigation surface enabled exactly while a duel runs.</summary>
public sealed class NavMeshStateController : Behaviour
{
    internal NavMeshSurface? _navMeshSurface;

    protected internal override void Update()
    {
        if (_navMeshSurface is null) return;
        // Without a duel manager in the scene there is no duel, so the surface stays off.
        bool racing = TrafficRaceManager.Singleton is { } manager && manager.IsRaceActive;
        if (_navMeshSurface.Enabled != racing) _navMeshSurface.Enabled = racing;
    }
}
