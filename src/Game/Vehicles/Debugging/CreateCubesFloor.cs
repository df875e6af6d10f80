/*
 * Create matches the object's children to the count: children already there are reused by index,
 * whatever they are, missing ones are built as cubes, and the surplus goes from the end. Each
 * child it keeps has its position, scale and rotation rewritten, so a second run with the same
 * values gives the same layout.
 */
using Platform.Physics;
using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>Lays out a row of cubes under the object, for building test floors.</summary>
public sealed class CreateCubesFloor : Behaviour
{
    internal Vector3 size = new(10f, 1f, 10f);
    internal Vector3 direction = new(0f, 0f, 1f);
    internal int count = 100;

    public Vector3 Size { get => size; set => size = value; }
    public Vector3 Direction { get => direction; set => direction = value; }
    /// <summary>
    /// A negative count becomes 0, with which Create places nothing and removes all children.
    /// </summary>
    public int Count { get => count; set => count = Math.Max(0, value); }

    /// <summary>Places children 0..count − 1 (making cubes where there are too few) and destroys the rest at once.</summary>
    public void Create()
    {
        Log.Info("Ok", this);
        var t = Transform;
        for (int i = 0; i < count; i++)
        {
            Transform child;
            if (i < t.ChildCount) child = t.GetChild(i);
            else
            {
                var cube = new GameObject("Cube");
                cube.AddComponent<MeshFilter>().Mesh = Mesh.CreateCube();
                cube.AddComponent<MeshRenderer>();
                cube.AddComponent<BoxCollider>();
                child = cube.Transform;
                child.SetParent(t, false);
            }
            // Each index moves one cube size along the direction: with the defaults, child 3 lands
            // at (0, 0, 30).
            child.LocalPosition = new Vector3(direction.X * i * size.X, direction.Y * i * size.Y, direction.Z * i * size.Z);
            child.LocalScale = size;
            child.LocalRotation = Quaternion.Identity;
        }
        Log.Info("Ok 2", this);
        while (t.ChildCount > count) Object.DestroyImmediate(t.GetChild(t.ChildCount - 1).GameObject);
    }
}
