namespace Quillmar.Vehicles;

/// <summary>The same wheel-mesh follower under the name newer templates use.</summary>
public sealed class WheelVisualUpdaterV2 : WheelVisualUpdater;
