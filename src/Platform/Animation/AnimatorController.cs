/*
 * Collects what an animator needs to run: default parameter values by name, and layers in the
 * order they were added. Setup code chains WithFloat and WithBool, which return the same
 * controller, and adjusts the layer that AddLayer hands back.
 */
using Platform.Core;

namespace Platform.Animation;

/// <summary>An animator's recipe: named float and bool parameters with defaults, and the clip layers they drive.</summary>
public sealed class AnimatorController : Object
{
    private readonly List<AnimatorLayer> _layers = new();
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    public AnimatorController(string name = "Controller") => Name = name;

    public IReadOnlyList<AnimatorLayer> Layers => _layers;

    public AnimatorLayer AddLayer(AnimationClip clip)
    {
        var layer = new AnimatorLayer(clip);
        _layers.Add(layer);
        return layer;
    }

    public AnimatorController WithFloat(string name, float value = 0f)
    {
        // Setting a name again overwrites its default; floats and bools are stored separately, so
        // one name can exist in both.
        _floats[name] = value;
        return this;
    }

    public AnimatorController WithBool(string name, bool value = false)
    {
        _bools[name] = value;
        return this;
    }

    internal IReadOnlyDictionary<string, float> Floats => _floats;
    internal IReadOnlyDictionary<string, bool> Bools => _bools;
}
