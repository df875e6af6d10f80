using Platform.Rendering;

namespace Desktop.Tests;

/// <summary>Small livery set-ups for the window tests: a 4 m quad facing +Z, a one-decal library and an editor dressing a car.</summary>
internal static class LiveryRig
{
    /// <summary>A 4 m x 4 m quad at z = 0 whose uv spans the whole texture, facing a projector at +Z.</summary>
    public static Mesh Quad()
    {
        var mesh = new Mesh("Quad")
        {
            Vertices = [new(-2f, -2f, 0f), new(2f, -2f, 0f), new(2f, 2f, 0f), new(-2f, 2f, 0f)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)],
        };
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        return mesh;
    }

    /// <summary>A library with one plain white decal, "white".</summary>
    public static MultipleDecalCollections WhiteLibrary()
    {
        var white = Texture2D.FromPixels(4, 4, Enumerable.Repeat(new Color32(255, 255, 255, 255), 16).ToArray());
        return new MultipleDecalCollections { _collections = [new TextureCollection { _textureSettings = [new TextureData { key = "white", texture = white }] }] };
    }

    /// <summary>A layer stack with a decal factory on the library and a compositor of the given resolution, dressing the car.</summary>
    public static (LiveryController Controller, GroupModel Group) Editor(GameObject car, MultipleDecalCollections library, int resolution)
    {
        var editor = new GameObject("Editor");
        editor.SetActive(false);
        var group = new GameObject("Layers").AddComponent<GroupModel>();
        group.Transform.SetParent(editor.Transform, false);
        group._factories = [new DecalFactory { _template = () => { var m = new GameObject("decal").AddComponent<DecalModel>(); m._textures = library; return m; } }];
        var controller = editor.AddComponent<LiveryController>();
        controller._group = group;
        controller._resolution = resolution;
        editor.SetActive(true);
        controller.Target = car;
        return (controller, group);
    }
}
