/// <summary>A plain array of templates.</summary>
public sealed class DefaultTemplateCollection : ITemplateCollection
{
    internal Prefab?[] _templates = [];

    public int Count => _templates.Length;

    public Prefab? this[int index] => _templates[index];
}
