namespace Platform.Networking;

/// <summary>A message that does not read as its type: past the end, an oversized length, a bad value.</summary>
public sealed class NetworkReadException(string message) : Exception(message);
