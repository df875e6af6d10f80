namespace Quillmar.Splines;

/// <summary>Hands out one of its templates at random.</summary>
public sealed class RandomTemplateFactory : Behaviour, TemplateFactory
{
    internal GameObject[] _templates = [];

    public GameObject GetTemplate() => _templates[Platform.Core.Random.Range(0, _templates.Length)];
}
