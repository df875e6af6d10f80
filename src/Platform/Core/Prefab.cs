namespace Platform.Core;

/// <summary>A named template of an object tree, built once outside every scene; Instantiate copies it.</summary>
public sealed class Prefab : Object
{
    private readonly Action<GameObject> _build;
    private GameObject? _template;

    public Prefab(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>The template tree; it lives in no scene and never wakes.</summary>
    public GameObject Template
    {
        get
        {
            if (_template is not null) return _template;
            using (TemplateScope.Begin())
            {
                _template = new GameObject(Name);
                _build(_template);
            }
            return _template;
        }
    }

    public GameObject Instantiate() => Instantiate(Template);
    public GameObject Instantiate(Transform? parent) => Instantiate(Template, parent, false);
    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) => Instantiate(Template, position, rotation, parent);
}
