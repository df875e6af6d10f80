using Platform.Physics;

namespace Quillmar.Vehicles;

/// <summary>A trackside camera spot; every enabled spot is listed, in the order it was enabled.</summary>
public sealed class CameraLocation : Behaviour
{
    private static readonly List<CameraLocation> s_locations = new();

    static CameraLocation() => EngineLoop.AddResetHook(s_locations.Clear);

    internal string _tag = "Circuit";
    internal float _rayOffset = -0.5f;

    /// <summary>Every enabled spot, in the order they were enabled.</summary>
    public static IReadOnlyList<CameraLocation> Locations => s_locations;

    /// <summary>The spot's group: a circuit camera uses only spots of its own group. (Not the object's tag.)</summary>
    public new string Tag
    {
        get => _tag;
        set => _tag = value;
    }

    /// <summary>Whether the first thing a ray from this spot toward the body hits is that body.</summary>
    public bool HasClearView(Rigidbody target)
    {
        var s = Transform.Position;
        var d = target.Position - s;
        float length = d.Length();
        // A spot at the body's centre has no direction to look in, so no view.
        if (length <= 1e-5f) return false;
        var u = d / length;
        return Physics.Raycast(s + u * _rayOffset, u, out var hit, length) && ReferenceEquals(hit.Rigidbody, target);
    }

    protected internal override void OnEnable()
    {
        if (!s_locations.Contains(this)) s_locations.Add(this);
    }

    protected internal override void OnDisable() => s_locations.Remove(this);
}
