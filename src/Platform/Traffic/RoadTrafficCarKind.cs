using Platform.Core;

namespace Platform.Traffic;

/// <summary>A kind of car the package spawns: its template, car type, cruising speed (km/h) and how often it is picked against the others.</summary>
public sealed record RoadTrafficCarKind(GameObject Template, int CarType = 0, float MaxSpeed = 60f, float Weight = 1f);
