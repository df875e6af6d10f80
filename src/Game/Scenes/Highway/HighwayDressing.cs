using Platform.Rendering;
using Platform.Splines;
using Quillmar.Cables;
using Quillmar.Highway.Shutoko;
using Quillmar.Splines;

namespace Quillmar.Scenes;

/// <summary>
/// Dresses the highway with the scene tools, run from a fixed seed while the scene is built: guard rails and marker rows
/// extruded along the verges, median lamp posts strung with cables, reflection probes, the flare fader on the lamps and
/// the render-scale setter.
/// </summary>
public static class HighwayDressing
{
    public const int Seed = 3001;
    public const float LampSpacing = 60f;
    public const float MarkerSpacing = 50f;
    public const float ProbeSpacing = 100f;

    public static void Dress(Spline centre, Spline[] sources)
    {
        Platform.Core.Random.InitState(Seed);
        var templates = new GameObject("Dressing Templates");
        var rail = Child(templates, HighwayProps.Rail());
        var white = Child(templates, HighwayProps.Marker("Marker Post", new Color(0.95f, 0.95f, 0.95f, 1f)));
        var amber = Child(templates, HighwayProps.Marker("Marker Post Amber", new Color(1f, 0.6f, 0.1f, 1f)));
        var lamp = Child(templates, HighwayProps.LampPost());
        var explode = new GameObject("Verge Lines").AddComponent<LanesExplode>();
        explode._resoutionPerMeter = 0.1f;

        float railOffset = HighwayRoad.CarriagewayHalfWidth + 0.4f;
        float markerOffset = HighwayRoad.CarriagewayHalfWidth + 1.4f;
        for (int s = 0; s < sources.Length; s++)
        {
            Extrude($"Guard Rail {s}", explode.OffsetSpline(sources[s], railOffset), SplineExtrude.SpacingMode.Bounds, 0f, rail);
            Extrude($"Marker Posts {s}", explode.OffsetSpline(sources[s], markerOffset), SplineExtrude.SpacingMode.Exact, MarkerSpacing, white, amber);
        }
        var lamps = Extrude("Median Lamps", Open(centre), SplineExtrude.SpacingMode.Exact, LampSpacing, lamp);
        int lampIndex = 0;
        foreach (var head in lamps.GetComponentsInChildren<Transform>(true))
            if (head.GameObject.Name == "Cable Anchor") Flare(head, lampIndex++ % 2 == 0 ? -2.4f : 2.4f);

        var cables = new GameObject("Cables").AddComponent<CablesGenerator>();
        cables._material = new Material("Standard") { Name = "Cable", Color = HighwayProps.CableColor, DoubleSided = true };
        cables._width = 0.05f;
        cables._sagHeight = 1.2f;
        cables._distanceLimits = new Vector2(LampSpacing * 0.5f, LampSpacing * 1.5f);
        cables.UpdateLinks();
        cables.GenerateMeshes();

        var carriageways = new GameObject("Probe Lines").AddComponent<SplineContainer>();
        carriageways.RemoveSplineAt(0);
        foreach (var source in sources) carriageways.AddSpline(source);
        var probes = new GameObject("Reflection Probes").AddComponent<ReflectionProbesManager>();
        probes._container = carriageways;
        probes._spacing = ProbeSpacing;
        probes._height = 2f;
        probes.Generate();
        var lightProbes = probes.GameObject.AddComponent<LightProbesManager>();
        lightProbes._container = carriageways;
        lightProbes._rows = 2;
        lightProbes._columns = 3;
        lightProbes._spacing = new Vector3(HighwayRoad.LaneWidth, 3f, ProbeSpacing);

        // The player's own render-scale choice stays: the setter applies it as the scene starts.
        new GameObject("Render Scale").AddComponent<ChangeRenderScale>()._renderScale = QualitySettings.RenderPipeline?.RenderScale ?? 1f;
        Object.Destroy(templates);
    }

    private static GameObject Child(GameObject parent, GameObject child)
    {
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    // The lamps follow the loop from its first knot round to its last, so the row has a start and an end.
    private static Spline Open(Spline loop)
    {
        var open = new Spline();
        for (int k = 0; k < loop.Count; k++) open.Add(loop[k], loop.GetTangentMode(k));
        open.Add(loop[0], loop.GetTangentMode(0));
        return open;
    }

    private static GameObject Extrude(string name, Spline path, SplineExtrude.SpacingMode spacing, float distance, params GameObject[] templates)
    {
        var go = new GameObject(name);
        var container = go.AddComponent<SplineContainer>();
        container.RemoveSplineAt(0);
        container.AddSpline(path);
        var factory = go.AddComponent<MultipleTemplateFactory>();
        factory._templates = templates;
        var extrude = go.AddComponent<SplineExtrude>();
        extrude._container = container;
        extrude._templateFactory = factory;
        extrude._spacing = spacing;
        extrude._distance = distance;
        extrude._upAlignment = SplineExtrude.UpAlignment.World;
        extrude.Generate();
        return go;
    }

    // One flare a post, on alternate arms: each costs a ray to the camera every frame.
    private static void Flare(Transform anchor, float side)
    {
        {
            var head = new GameObject("Lamp Flare");
            head.Transform.SetParent(anchor.Parent!, false);
            head.Transform.LocalPosition = new Vector3(side, HighwayProps.PoleHeight - 0.4f, 0f);
            // Facing down the road the lamp lights, so it flares for drivers coming towards it.
            head.Transform.LocalRotation = Quaternions.Euler(0f, 180f, 0f);
            var flare = head.AddComponent<LensFlare>();
            flare.Color = HighwayProps.LampColor;
            flare.Intensity = 0.4f;
            flare.Scale = 0.05f;
            head.AddComponent<FlareOcclusionCheck>();
        }
    }
}
