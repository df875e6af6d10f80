using System.Text.Json.Serialization;

namespace Platform.Content;

/// <summary>What a catalog entry holds.</summary>
[JsonConverter(typeof(ContentKindJsonConverter))]
public enum ContentKind
{
    /// <summary>A scene of the build settings, named by the entry's "scene".</summary>
    Scene,
    /// <summary>An object template registered in code under the entry's key.</summary>
    Template,
    /// <summary>A data file, loaded as a text asset.</summary>
    Data,
    /// <summary>An image file, loaded as its encoded bytes.</summary>
    Texture,
    /// <summary>A sound bank file, loaded as its bytes.</summary>
    AudioBank,
}
