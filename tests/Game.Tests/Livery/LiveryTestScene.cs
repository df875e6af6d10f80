using Platform.Rendering;
using Platform.SharedValues;

namespace Game.Tests.Livery;

/// <summary>A small painting set-up: a 4 m square facing +Z at the origin with a livery material, a stack with both factories, and the compositor.</summary>
internal static class LiveryTestScene
{
    public static readonly Color32 Red = new(255, 0, 0, 255);

    /// <summary>A quad in the XY plane (x, y from -2 to 2), front towards +Z, uv (0, 0) at its bottom-left.</summary>
    public static Mesh Quad()
    {
        var mesh = new Mesh("Quad")
        {
            Vertices = [new(-2f, -2f, 0f), new(2f, -2f, 0f), new(2f, 2f, 0f), new(-2f, 2f, 0f)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            Uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)],
        };
        // Front towards +Z: the plain cross product of the edges points there.
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        return mesh;
    }

    public static GameObject Car(Color paint)
    {
        var car = new GameObject("Quad Car");
        car.AddComponent<MeshFilter>().Mesh = Quad();
        car.AddComponent<MeshRenderer>().SharedMaterial = new Material(LiveryController.DefaultTargetShader) { Name = "Paint", Color = paint };
        return car;
    }

    public static Texture2D White(int size = 4)
    {
        var pixels = Enumerable.Repeat(new Color32(255, 255, 255, 255), size * size).ToArray();
        return Texture2D.FromPixels(size, size, pixels, "White");
    }

    public static MultipleDecalCollections Library() => new()
    {
        _collections =
        [
            new TextureCollection { _id = "T", _textureSettings = [new TextureData { key = "white", texture = White() }, new TextureData { key = "dot", texture = White(2) }] },
        ],
    };

    public static TextCollection Fonts() => new()
    {
        _fonts = [new FontSettings { id = "sans", font = new LiveryFont("sans", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", null, null, null) }],
    };

    public static (GroupModel group, LiveryController controller, BoolVariable replace) Editor(int resolution = 64)
    {
        var library = Library();
        var fonts = Fonts();
        var replace = new BoolVariable(false) { Name = "Replace" };
        var editor = new GameObject("Editor");
        editor.SetActive(false);
        var layers = new GameObject("Layers");
        layers.Transform.SetParent(editor.Transform, false);
        var group = layers.AddComponent<GroupModel>();
        group._factories =
        [
            new DecalFactory { _replace = replace, _template = () => new GameObject("decal").AddComponent<DecalModel>().With(m => m._textures = library) },
            new TextFactory { _template = () => new GameObject("text").AddComponent<TextModel>().With(m => m._fonts = fonts) },
        ];
        var controller = editor.AddComponent<LiveryController>();
        controller._group = group;
        controller._resolution = resolution;
        editor.AddComponent<LiverySaver>();
        editor.SetActive(true);
        return (group, controller, replace);
    }

    private static T With<T>(this T layer, Action<T> setUp)
    {
        setUp(layer);
        return layer;
    }

    /// <summary>Add data of the test library's decal.</summary>
    public const string WhiteDecal = "{\"DecalId\":\"white\",\"Id\":\"decal\"}";

    /// <summary>A decal aimed at the quad's centre from +Z, its picture half the window (1 m square), in red.</summary>
    public static DecalModel RedSquare(GroupModel group)
    {
        var layer = (DecalModel)group.Add(WhiteDecal)!;
        layer.Target = Vector3.Zero;
        layer.Direction = Vector3.UnitZ;
        layer.Scale = new Vector2(0.5f, 0.5f);
        layer.Color = Color.red;
        return layer;
    }
}
