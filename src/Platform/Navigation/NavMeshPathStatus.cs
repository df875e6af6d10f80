namespace Platform.Navigation;

/// <summary>What a path query found.</summary>
public enum NavMeshPathStatus
{
    PathComplete = 0,
    PathPartial = 1,
    PathInvalid = 2,
}
