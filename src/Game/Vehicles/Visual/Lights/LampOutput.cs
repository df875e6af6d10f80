using System.Runtime.CompilerServices;
using Platform.Rendering;

namespace Quillmar.Vehicles;

/// <summary>
/// The shared sum behind one lamp output (a light, a flare, one colour of a material slot). Its modules redo the
/// sum only in frames where one of them moved or one joined or left, so lamps at rest leave the output alone.
/// </summary>
internal sealed class LampOutput
{
    private static readonly ConditionalWeakTable<object, LampOutput> s_outputs = new();
    private static readonly ConditionalWeakTable<Renderer, Dictionary<(int, string), LampOutput>> s_slots = new();

    private readonly List<LightModuleBase> _modules = new();
    private int _movedFrame = -1;
    private int _resetFrame = -1;
    private bool _pending = true;

    /// <summary>The output of a light or flare.</summary>
    public static LampOutput For(object target) => s_outputs.GetValue(target, static _ => new LampOutput());

    /// <summary>The output of one colour of one material slot of a renderer.</summary>
    public static LampOutput For(Renderer renderer, int slot, string field)
    {
        var slots = s_slots.GetValue(renderer, static _ => new Dictionary<(int, string), LampOutput>());
        if (!slots.TryGetValue((slot, field), out var output)) slots[(slot, field)] = output = new LampOutput();
        return output;
    }

    /// <summary>The sum waits for a module that joined or left.</summary>
    public bool Pending => _pending;

    /// <summary>A module that adds to this output; resting ones are woken whenever the sum is redone.</summary>
    public void Join(LightModuleBase module)
    {
        if (!_modules.Contains(module)) _modules.Add(module);
    }

    public void Leave(LightModuleBase module) => _modules.Remove(module);

    /// <summary>A module's share changed in this frame's per-frame step.</summary>
    public void Moved(int frame)
    {
        _movedFrame = frame;
        WakeModules();
    }

    /// <summary>A module joined or left: the next frame sums again without waiting for a move.</summary>
    public void Invalidate()
    {
        _pending = true;
        WakeModules();
    }

    // A redone sum needs every share added again, the resting modules' too.
    private void WakeModules()
    {
        var modules = _modules;
        for (int i = 0; i < modules.Count; i++) modules[i].WakeUp();
    }

    /// <summary>
    /// After the frame: true when the modules must add their shares again; first is true for the first module
    /// asking, which clears the output before adding.
    /// </summary>
    public bool Redo(int frame, out bool first)
    {
        first = false;
        if (_resetFrame == frame) return true;
        if (_movedFrame != frame && !_pending) return false;
        _resetFrame = frame;
        _pending = false;
        first = true;
        return true;
    }
}
