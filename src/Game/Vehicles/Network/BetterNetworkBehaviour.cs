using Platform.Networking;

namespace Quillmar.Vehicles.Network;

/// <summary>A networked component that carries a list of values in its initial state (and nothing in change updates).</summary>
public abstract class BetterNetworkBehaviour : NetworkBehaviour
{
    internal List<IInterpolable> values = new();

    protected abstract IEnumerable<IInterpolable> PopulateValues();

    protected internal override void Awake()
    {
        // Fresh for every copy of a template.
        values = new List<IInterpolable>(PopulateValues());
    }

    protected override void OnSerialize(NetworkWriter writer, bool initialState)
    {
        if (!initialState) return;
        foreach (var v in values) v.Serialize(writer);
    }

    protected override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        if (!initialState) return;
        for (int i = 0; i < values.Count; i++)
        {
            var v = values[i];
            v.Deserialize(reader);
            values[i] = v;
        }
    }
}
