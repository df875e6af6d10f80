using Platform.Rendering;

namespace Quillmar.Pellux.Dragway;

/// <summary>Sweeps a mesh's blend shapes one after another: each rises and falls over a window of the cycle.</summary>
public sealed class ShapeKeysAnimator : Behaviour
{
    internal float _windowSize = 0.1f;
    internal float _length = 1f;
    internal float _speed = 1f;
    internal float _time;
    internal bool _loop;
    internal SkinnedMeshRenderer? _skinnedMeshRenderer;

    protected internal override void Awake() => _skinnedMeshRenderer = GetComponent<SkinnedMeshRenderer>();

    protected internal override void Update()
    {
        if (!_loop && _time >= _length) return;
        _time += Time.DeltaTime * _speed;
        if (_loop) _time %= _length;
        UpdateWeights();
    }

    private void UpdateWeights()
    {
        var renderer = _skinnedMeshRenderer;
        var mesh = renderer?.SharedMesh;
        if (renderer is null || mesh is null) return;
        int n = mesh.BlendShapeCount;
        float x = SweepPosition(_time, _length, _windowSize, _loop);
        for (int i = 0; i < n; i++) renderer.SetBlendShapeWeight(i, 100f * HannWindow(x, i / (float)n, _windowSize));
    }

    /// <summary>Where the sweep stands in its cycle, 0..1; a sweep that does not loop stops half a window short of the end.</summary>
    internal static float SweepPosition(float time, float length, float windowSize, bool loop)
    {
        float x = time / length;
        return loop ? x : MathF.Min(x, 1f - windowSize / 2f);
    }

    /// <summary>A raised-cosine bump of the given width around the centre, 0 outside it and 1 at its middle.</summary>
    public static float HannWindow(float x, float center, float windowSize)
    {
        float half = windowSize / 2f;
        if (x < center - half || x > center + half) return 0f;
        return (1f - MathF.Cos(2f * MathF.PI * (x - center + half) / windowSize)) / 2f;
    }
}
