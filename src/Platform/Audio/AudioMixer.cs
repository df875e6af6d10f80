using Platform.Core;

namespace Platform.Audio;

/// <summary>A mixing desk for engine audio: a tree of groups, and named float parameters in dB exposed on their volumes.</summary>
public sealed class AudioMixer : Object
{
    private readonly List<AudioMixerGroup> _groups = new();
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);

    /// <summary>A mixer asset with one master group named "Master".</summary>
    public AudioMixer(string name)
    {
        Name = name;
        MasterGroup = new AudioMixerGroup(this, "Master", null);
        _groups.Add(MasterGroup);
    }

    /// <summary>The group every other group of this asset sums into.</summary>
    public AudioMixerGroup MasterGroup { get; }

    /// <summary>Adds a group under the parent (the master group when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (parent is not null && parent.Owner != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent ?? MasterGroup);
        _groups.Add(g);
        return g;
    }

    /// <summary>Names the group's volume (in dB) as a parameter that SetFloat and GetFloat reach.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.Owner != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        _exposed[parameter] = group;
    }

    /// <summary>Sets an exposed parameter in dB; false for an unknown name or a value that is not a number.</summary>
    public bool SetFloat(string name, float value)
    {
        if (float.IsNaN(value) || !_exposed.TryGetValue(name, out var g)) return false;
        g.VolumeDb = value;
        return true;
    }

    /// <summary>Reads an exposed parameter in dB.</summary>
    public bool GetFloat(string name, out float value)
    {
        value = 0f;
        if (!_exposed.TryGetValue(name, out var g)) return false;
        value = g.VolumeDb;
        return true;
    }

    /// <summary>Puts an exposed parameter back to 0 dB.</summary>
    public bool ClearFloat(string name) => SetFloat(name, 0f) || _exposed.ContainsKey(name);

    /// <summary>Groups whose path contains the text (case-insensitive), in creation order.</summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var list = new List<AudioMixerGroup>();
        foreach (var g in _groups)
            if (g.Path.Contains(subPath, StringComparison.OrdinalIgnoreCase)) list.Add(g);
        return list.ToArray();
    }
}
