/// <summary>The one live copy of a chosen template under a mod: kept while the index stays, replaced when it changes.</summary>
public struct TemplateSlot
{
    public GameObject? Instance;
    public int Index;

    public TemplateSlot() => Index = -1;

    /// <summary>Makes the copy show the template at the index; false when the collection has nothing there (no copy then).</summary>
    public bool Show(ITemplateCollection collection, int index, Transform parent)
    {
        if (Instance is not null && Object.Exists(Instance) && index == Index) return true;
        if (Instance is not null) Object.Destroy(Instance);
        Instance = null;
        var template = index >= 0 && index < collection.Count ? collection[index] : null;
        if (template is null) return false;
        Instance = template.Instantiate(parent);
        Instance.Transform.LocalPosition = Vector3.Zero;
        Instance.Transform.LocalRotation = Quaternion.Identity;
        Index = index;
        return true;
    }
}
