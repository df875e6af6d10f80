/*
 * Supplies the scene definition that GameScenes.Register adds to BuildSettings. The definition
 * carries the private Build as its callback, so nothing is created until that callback runs. Build
 * then changes the shared RenderSettings and makes independent objects, to which this class keeps
 * no reference.
 */
using Platform.Rendering;

namespace Quillmar.Scenes;

/// <summary>The driving scene for now: a lit ground, a box on it, the sun and a camera looking at them.</summary>
public static class FirstScene
{
    public const string Name = "Driving";
    public const int BuildIndex = GameScenes.DrivingIndex;

    public static readonly Color SkyColor = new(0.53f, 0.72f, 0.90f, 1f);
    public static readonly Color GroundColor = new(0.36f, 0.52f, 0.30f, 1f);
    public static readonly Color BoxColor = new(0.85f, 0.25f, 0.18f, 1f);

    public static SceneDefinition Definition { get; } = new(Name, BuildIndex, Build);

    private static void Build(Scene scene)
    {
        RenderSettings.AmbientLight = new Color(0.32f, 0.35f, 0.42f, 1f);
        RenderSettings.Fog = false;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternions.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f, 1f);
        light.Intensity = 1.1f;

        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = Mesh.CreatePlane(400f, 400f, 8);
        ground.AddComponent<MeshRenderer>().SharedMaterial = Lit("Ground", GroundColor);

        var box = new GameObject("Box");
        // Half the cube's edge of 1, so a cube centred on its position rests on ground at height
        // 0.
        box.Transform.Position = new Vector3(0f, 0.5f, 0f);
        box.Transform.Rotation = Quaternions.Euler(0f, 30f, 0f);
        box.AddComponent<MeshFilter>().Mesh = Mesh.CreateCube(1f);
        box.AddComponent<MeshRenderer>().SharedMaterial = Lit("Box", BoxColor);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 2.2f, -5f);
        // Aimed after the position is set, because the direction depends on it: 1.7 down over 5
        // forward, about 19 degrees.
        cameraObject.Transform.LookAt(new Vector3(0f, 0.5f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = SkyColor;
        // The far corners of the 400 by 400 ground are about 286 from this camera, so none is
        // clipped.
        camera.FarClipPlane = 500f;
    }

    private static Material Lit(string name, Color color) => new("Standard") { Name = name, Color = color };
}
