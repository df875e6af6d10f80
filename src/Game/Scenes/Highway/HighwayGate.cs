/*
 * Places a gate and its exit at two points along one carriageway spline, each facing the direction
 * of travel there. The exit is a bare transform handed to the TeleportRegion, and the portal
 * surface is given that region, so the picture and the jump share one destination. Posts and a
 * beam then frame the opening.
 */
using Platform.Physics;
using Platform.Rendering;
using Platform.Splines;
using Quillmar.Teleport;

namespace Quillmar.Scenes;

/// <summary>
/// A shortcut gate across the northbound carriageway: its portal shows the road on the far side of the loop, and the
/// teleport region just behind the surface takes the player's car there, same lane, same speed.
/// </summary>
public static class HighwayGate
{
    /// <summary>
    /// Both positions are fractions of the spline's length, not metres: the gate stands at 20
    /// percent and the exit at 62.
    /// </summary>
    public const float GateAt = 0.2f;
    public const float TargetAt = 0.62f;
    public const float Height = 7f;

    public static readonly Color FrameColor = new(0.85f, 0.35f, 0.1f, 1f);

    public static (TeleportRegion region, PortalRenderer portal) Create(Spline carriageway)
    {
        float width = HighwayRoad.CarriagewayHalfWidth * 2f;
        carriageway.Evaluate(GateAt, out var at, out var heading, out _);
        carriageway.Evaluate(TargetAt, out var to, out var onward, out _);

        var target = new GameObject("Gate Target");
        target.Transform.Position = to;
        target.Transform.Rotation = Quaternions.LookRotation(onward, Vector3.UnitY);

        var gate = new GameObject("Shortcut Gate");
        gate.Transform.Position = at;
        gate.Transform.Rotation = Quaternions.LookRotation(heading, Vector3.UnitY);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Centred 1 ahead with a depth of 2, the trigger fills 0 to 2 beyond the surface along the
        // heading, so a car driving with the traffic reaches the picture before the region.
        trigger.Center = new Vector3(0f, Height / 2f, 1f);
        trigger.Size = new Vector3(width, Height, 2f);
        var region = gate.AddComponent<TeleportRegion>();
        region._target = target.Transform;

        var surface = new GameObject("Portal Surface");
        // Parented without keeping world placement, so the values below are relative to the gate
        // and follow its heading.
        surface.Transform.SetParent(gate.Transform, false);
        surface.Transform.LocalPosition = new Vector3(0f, Height / 2f, 0f);
        surface.Transform.LocalScale = new Vector3(width, Height, 0.02f);
        surface.AddComponent<MeshFilter>().Mesh = Mesh.CreateCube(1f);
        surface.AddComponent<MeshRenderer>().SharedMaterial = new Material("Mirror") { Name = "Portal", DoubleSided = true };
        var portal = surface.AddComponent<PortalRenderer>();
        portal._region = region;
        portal._clearFlags = CameraClearFlags.SolidColor;

        var frame = new Material("Standard") { Name = "Gate Frame", Color = FrameColor };
        var cube = Mesh.CreateCube(1f);
        // Posts are 0.6 wide and centred 0.3 outside the carriageway, which puts their inner faces
        // exactly on its edges. The beam's extra 1.2 covers both posts, and its underside rests at
        // Height.
        foreach (float x in new[] { -width / 2f - 0.3f, width / 2f + 0.3f })
            Part(gate, "Gate Post", new Vector3(x, Height / 2f, 0f), new Vector3(0.6f, Height, 0.6f), cube, frame);
        Part(gate, "Gate Beam", new Vector3(0f, Height + 0.3f, 0f), new Vector3(width + 1.2f, 0.6f, 0.6f), cube, frame);
        return (region, portal);
    }

    /// <summary>
    /// Adds only a mesh and a material, no collider, so the frame is not an obstacle for cars.
    /// </summary>
    private static void Part(GameObject parent, string name, Vector3 at, Vector3 scale, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
