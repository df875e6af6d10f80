/// <summary>Creates a copy of a template at the scene root on request, for buttons that open a screen.</summary>
public sealed class InstantiateCanvas : Behaviour
{
    internal Prefab? _template;

    public void Instantiate()
    {
        if (_template is not null) _template.Instantiate();
    }
}
