namespace Platform.Navigation;

/// <summary>A point found on a navigation mesh.</summary>
public readonly record struct NavMeshHit(Vector3 Position, int Polygon, float Distance);
