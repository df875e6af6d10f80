/// <summary>Turns the globe's city markers to face away from its centre.</summary>
public sealed class CitiesRotationFix : Behaviour
{
    public void Fix()
    {
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var outward = child.Position;
            // A marker at the very centre has no outward direction; it keeps its rotation.
            if (outward.LengthSquared() < 1e-12f) continue;
            child.Rotation = Quaternions.LookRotation(Vector3.Normalize(outward), Vector3.UnitY);
        }
    }
}
