using Platform.Core;

namespace Platform.Networking;

/// <summary>Takes away an object made by a spawn handler (to pool it, say) instead of destroying it.</summary>
public delegate void UnSpawnHandler(GameObject spawned);
