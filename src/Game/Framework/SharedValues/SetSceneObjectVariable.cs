using Platform.SharedValues;

/// <summary>Puts this object, its parent or its root into a shared scene-object variable whenever enabled.</summary>
public sealed class SetSceneObjectVariable : Behaviour
{
    public enum Types
    {
        Self = 0,
        Parent = 1,
        Root = 2,
    }

    internal GameObjectVariable? _variable;
    internal Types _type = Types.Self;

    protected internal override void OnEnable()
    {
        if (_variable is null) return;
        var chosen = _type switch
        {
            Types.Self => GameObject,
            Types.Parent => Transform.Parent?.GameObject,
            Types.Root => Transform.Root.GameObject,
            _ => null,
        };
        if (chosen is not null) _variable.Value = chosen;
    }
}
