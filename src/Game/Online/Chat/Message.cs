namespace Quillmar.Network.Link.UI;

/// <summary>A chat line as kept and shown: when it was taken in (universal time) and its text.</summary>
public readonly record struct Message(DateTime time, string message);
