namespace Platform.Physics;

/// <summary>What a collision callback receives about one contact pair.</summary>
public sealed class Collision
{
}
