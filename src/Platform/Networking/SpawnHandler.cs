using Platform.Core;

namespace Platform.Networking;

/// <summary>Makes the object of a spawn message instead of instantiating a registered template.</summary>
public delegate GameObject? SpawnHandler(SpawnMessage message);
