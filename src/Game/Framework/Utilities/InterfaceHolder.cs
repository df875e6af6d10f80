/*
 * Stores a plain engine object and casts it on each read, so an object that does not implement T
 * reads as null.
 */
namespace Quillmar.Utilities;

/// <summary>A serialisable reference to an engine object seen through an interface.</summary>
[Serializable]
public class InterfaceHolder<T> where T : class
{
    public Object? _obj;

    public InterfaceHolder() { }

    public InterfaceHolder(Object? obj) => _obj = obj;

    public Object? Obj => _obj;
    public T? Value => _obj as T;
    public Transform? Transform => (_obj as Component)?.Transform;

    public static implicit operator T?(InterfaceHolder<T> holder) => holder.Value;
    /// <summary>
    /// A value that is not an engine object leaves the holder empty.
    /// </summary>
    public static implicit operator InterfaceHolder<T>(T? value) => new(value as Object);
}
