using System.Globalization;
using System.Text;

namespace Platform.Input.Actions;

/// <summary>
/// One reading of bindings that many copies of an action have alike (the same controls, composites, processors,
/// on all attached devices, unmasked), taken by the first copy that needs it in an input update and used by the
/// rest. Each copy keeps its own phases, interactions and enable state.
/// </summary>
internal sealed class SharedBindingReading
{
    private static readonly Dictionary<string, SharedBindingReading> s_byBindings = new();
    private long _stamp;

    private SharedBindingReading(BindingReading reading) => Reading = reading;

    public BindingReading Reading { get; }

    /// <summary>Counts the readings whose values differed from the one before (0: never read).</summary>
    public long Version { get; private set; }

    /// <summary>The reading shared by every action with these bindings, processors and kind of value.</summary>
    public static SharedBindingReading For(BindingState[] states, InputProcessor[] processors, bool isVector)
    {
        var key = Key(states, processors, isVector);
        lock (s_byBindings)
        {
            if (s_byBindings.TryGetValue(key, out var shared)) return shared;
            var own = new BindingState[states.Length];
            for (int i = 0; i < states.Length; i++) own[i] = states[i].Unmasked();
            shared = new SharedBindingReading(new BindingReading(own, processors, isVector));
            s_byBindings[key] = shared;
            return shared;
        }
    }

    /// <summary>Forgets the readings (the engine loop was reset); actions built before keep theirs.</summary>
    public static void Clear()
    {
        lock (s_byBindings) s_byBindings.Clear();
    }

    /// <summary>Within an open update, reads the bindings once for everyone; returns the version the values are at.</summary>
    public long Take()
    {
        long update = ControlReadings.CurrentUpdate;
        if (_stamp == update) return Version;
        _stamp = update;
        if (Reading.Read(InputSystem.Devices)) Version++;
        return Version;
    }

    private static string Key(BindingState[] states, InputProcessor[] processors, bool isVector)
    {
        var key = new StringBuilder(isVector ? "v" : "f");
        AppendProcessors(key, processors);
        foreach (var state in states)
        {
            key.Append('|').Append((int)state.CompositeKind).Append(state.Readable ? 'r' : '-').Append(state.HasInteractions ? 'i' : '-');
            if (state.CompositeKind == BindingState.Composite.None) key.Append(state.Path.Slot);
            else
            {
                key.Append(CultureInfo.InvariantCulture, $"({state.MinValue:R},{state.MaxValue:R},{state.WhichSideWins},{state.Mode})");
                foreach (var part in state.Parts) key.Append(CultureInfo.InvariantCulture, $"{(int)part.Role}:{part.Path.Slot};");
            }
            AppendProcessors(key, state.Processors);
        }
        return key.ToString();
    }

    private static void AppendProcessors(StringBuilder key, InputProcessor[] processors)
    {
        key.Append('[');
        foreach (var p in processors) key.Append(p.Key).Append(';');
        key.Append(']');
    }
}
