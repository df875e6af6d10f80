using Platform.Rendering;

namespace Quillmar.Scenes;

/// <summary>The highway's roadside props as templates for the scene tools: each prop one mesh with painted parts.</summary>
public static class HighwayProps
{
    public static readonly Color RailColor = new(0.72f, 0.74f, 0.76f, 1f);
    public static readonly Color PostColor = new(0.45f, 0.46f, 0.48f, 1f);
    public static readonly Color LampColor = new(1f, 0.93f, 0.75f, 1f);
    public static readonly Color CableColor = new(0.08f, 0.08f, 0.09f, 1f);
    public const float RailLength = 12f;
    public const float PoleHeight = 10f;

    private static Matrix4x4 Place(Vector3 at, Vector3 scale) => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at);

    /// <summary>A 12 m guard-rail piece along +z: a beam on three posts.</summary>
    public static GameObject Rail()
    {
        var cube = Mesh.CreateCube(1f);
        var mesh = Mesh.Combine("Guard Rail",
            (cube, Place(new Vector3(0f, 0.6f, 0f), new Vector3(0.08f, 0.32f, RailLength)), RailColor),
            (cube, Place(new Vector3(0.05f, 0.4f, -RailLength / 3f), new Vector3(0.1f, 0.8f, 0.1f)), PostColor),
            (cube, Place(new Vector3(0.05f, 0.4f, 0f), new Vector3(0.1f, 0.8f, 0.1f)), PostColor),
            (cube, Place(new Vector3(0.05f, 0.4f, RailLength / 3f), new Vector3(0.1f, 0.8f, 0.1f)), PostColor));
        return Template("Guard Rail", mesh, new Material("Standard") { Name = "Guard Rail", Color = Color.white });
    }

    /// <summary>A roadside marker post with a reflector of the given colour.</summary>
    public static GameObject Marker(string name, Color reflector)
    {
        var cube = Mesh.CreateCube(1f);
        var mesh = Mesh.Combine(name,
            (cube, Place(new Vector3(0f, 0.55f, 0f), new Vector3(0.14f, 1.1f, 0.14f)), new Color(0.95f, 0.95f, 0.95f, 1f)),
            (cube, Place(new Vector3(0f, 0.95f, 0f), new Vector3(0.16f, 0.12f, 0.16f)), reflector));
        return Template(name, mesh, new Material("Standard") { Name = name, Color = Color.white });
    }

    /// <summary>A median lamp post facing +z, arms to both sides, with a cable anchor near its top facing along the road.</summary>
    public static GameObject LampPost()
    {
        var cube = Mesh.CreateCube(1f);
        var pole = Mesh.CreateCylinder(0.12f, PoleHeight, 10);
        var mesh = Mesh.Combine("Lamp Post",
            (pole, Place(new Vector3(0f, PoleHeight / 2f, 0f), Vector3.One), PostColor),
            (cube, Place(new Vector3(0f, PoleHeight - 0.1f, 0f), new Vector3(5f, 0.12f, 0.12f)), PostColor),
            (cube, Place(new Vector3(-2.4f, PoleHeight - 0.25f, 0f), new Vector3(0.7f, 0.18f, 0.35f)), LampColor),
            (cube, Place(new Vector3(2.4f, PoleHeight - 0.25f, 0f), new Vector3(0.7f, 0.18f, 0.35f)), LampColor));
        var post = Template("Lamp Post", mesh, new Material("Standard") { Name = "Lamp Post", Color = Color.white });
        // The cable mesh replaces the anchor's own mesh, so the anchor is a child, never the pole.
        var anchor = new GameObject("Cable Anchor");
        anchor.Transform.SetParent(post.Transform, false);
        anchor.Transform.LocalPosition = new Vector3(0f, PoleHeight - 0.6f, 0f);
        anchor.AddComponent<Quillmar.Cables.CableLink>();
        return post;
    }

    private static GameObject Template(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        go.SetActive(false);
        return go;
    }
}
