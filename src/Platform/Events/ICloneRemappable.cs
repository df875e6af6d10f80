using Platform.Core;

namespace Platform.Events;

/// <summary>A value that knows how to copy itself into an instantiated tree, pointing at the copies of objects it refers to.</summary>
internal interface ICloneRemappable
{
    object CopyForClone(IReadOnlyDictionary<Object, Object> map);
}
