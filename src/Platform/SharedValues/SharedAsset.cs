using Platform.Core;

namespace Platform.SharedValues;

/// <summary>A shared-value asset: named, optionally with a stable id that persistence uses as its key.</summary>
public abstract class SharedAsset : Object
{
    /// <summary>Stable id; empty when the asset is keyed by its name.</summary>
    public string Id { get; set; } = "";
}
