using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Content;

/// <summary>Writes and reads content kinds as "scene", "template", "data", "texture", "audioBank".</summary>
internal sealed class ContentKindJsonConverter() : JsonStringEnumConverter<ContentKind>(JsonNamingPolicy.CamelCase, allowIntegerValues: false);
