/*
 * Keeps one static table of 32 layer names and wraps an int whose bit n stands for layer n.
 * SetLayerName fills the table, and GetMask turns names into the bits that Contains tests, using
 * NameToLayer. An engine reset restores the built-in names, so game layers must be named again
 * afterwards.
 */
namespace Platform.Core;

/// <summary>The 32 named layers and bit masks over them, shared by physics and cameras.</summary>
public struct LayerMask
{
    private static readonly string[] s_names = new string[32];

    static LayerMask()
    {
        ResetNames();
        EngineLoop.AddResetHook(ResetNames);
    }

    private static void ResetNames()
    {
        // Clearing first drops names given through SetLayerName, which the assignments below would
        // leave in place.
        Array.Fill(s_names, "");
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
    }

    public int Value;

    public LayerMask(int value) => Value = value;

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>Every layer.</summary>
    public const int Everything = -1;

    /// <summary>
    /// Tests != 0, not &gt; 0, because layer 31 is the sign bit and gives a negative result.
    /// </summary>
    public bool Contains(int layer) => (Value & (1 << layer)) != 0;

    /// <summary>Names a layer (8..31 are the game's own).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer));
        s_names[layer] = name;
    }

    /// <summary>The layer index of a name, or -1.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(s_names, name) is var i && i >= 0 && name.Length > 0 ? i : -1;

    public static string LayerToName(int layer) => layer is >= 0 and <= 31 ? s_names[layer] : "";

    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            // Unknown names add no bits; "Default" and "Water" give 1 | 16 = 17.
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
