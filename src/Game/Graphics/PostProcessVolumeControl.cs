/*
 * SetState uses the name held in the field, while EnableComponent and DisableComponent take theirs
 * from the caller; all of them end in SetSate, which does the search.
 */
using System.Text.Json;
using Platform.Rendering;

/// <summary>Switches one effect of a post-processing volume's profile, found by part of its name.</summary>
public sealed class PostProcessVolumeControl : Behaviour
{
    internal PostProcessVolume? _volume;
    internal string _name = "";

    public void SetState(bool state) => SetSate(_name, state);

    public void EnableComponent(string name) => SetSate(name, true);

    public void DisableComponent(string name) => SetSate(name, false);

    public void SetSate(string name, bool state)
    {
        if (_volume is null) return;
        var components = _volume.Profile.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // The match is case-sensitive and the first hit wins, so a short name shared by
            // several effects switches only the earliest.
            if (!components[i].Name.Contains(name, StringComparison.Ordinal)) continue;
            components[i].Active = state;
            return;
        }
        // Reached only when nothing matched.
        var names = new string[components.Count];
        for (int i = 0; i < names.Length; i++) names[i] = components[i].Name;
        Log.Error("Component with name \"" + name + "\" not found, available components: " + JsonSerializer.Serialize(names, Json.Options), this);
    }
}
