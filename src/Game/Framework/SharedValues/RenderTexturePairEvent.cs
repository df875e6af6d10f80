using Platform.SharedValues;

/// <summary>A shared event carrying a new and a previous render texture.</summary>
public sealed class RenderTexturePairEvent : EventAsset<RenderTexturePair>
{
}
