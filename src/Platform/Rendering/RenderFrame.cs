using Platform.Core;

namespace Platform.Rendering;

/// <summary>What a backend draws for one frame: cameras in draw order with their visible draws, the lights and the scene settings.</summary>
/// <remarks>The same instance is filled again every frame; a backend must not keep references into it.</remarks>
public sealed class RenderFrame
{
    private readonly List<CameraView> _views = new();
    private readonly List<CameraView> _spareViews = new();
    private readonly List<Light> _lights = new();

    /// <summary>The loop's frame number.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>One view per enabled camera, lowest depth first.</summary>
    public IReadOnlyList<CameraView> Views => _views;

    /// <summary>Every enabled light.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>The brightest enabled directional light (the sun), or null.</summary>
    public Light? MainLight { get; private set; }

    public Color AmbientLight { get; private set; }
    public bool Fog { get; private set; }
    public Color FogColor { get; private set; }
    public float FogDensity { get; private set; }

    /// <summary>The number of draws over all views.</summary>
    public int DrawCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _views.Count; i++) n += _views[i].Draws.Length;
            return n;
        }
    }

    /// <summary>The instanced calls over all views.</summary>
    public int InstancedDrawCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _views.Count; i++) n += _views[i].InstancedDraws.Count;
            return n;
        }
    }

    internal void Begin(int frameCount, List<Light> lights)
    {
        FrameCount = frameCount;
        AmbientLight = RenderSettings.AmbientLight;
        Fog = RenderSettings.Fog;
        FogColor = RenderSettings.FogColor;
        FogDensity = RenderSettings.FogDensity;
        _spareViews.AddRange(_views);
        _views.Clear();
        _lights.Clear();
        MainLight = null;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            _lights.Add(light);
            if (light.Type == LightType.Directional && (MainLight is null || light.Intensity > MainLight.Intensity))
                MainLight = light;
        }
    }

    internal CameraView AddView(Camera camera)
    {
        CameraView view;
        if (_spareViews.Count > 0)
        {
            view = _spareViews[^1];
            _spareViews.RemoveAt(_spareViews.Count - 1);
        }
        else view = new CameraView();
        view.Begin(camera);
        _views.Add(view);
        return view;
    }
}
