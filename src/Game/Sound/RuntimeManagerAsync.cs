namespace Quillmar.Sound;

/// <summary>Kept as a name scenes may refer to; it holds and does nothing.</summary>
public sealed class RuntimeManagerAsync
{
}
