/// <summary>A list of templates a template mod instantiates one of.</summary>
public interface ITemplateCollection
{
    int Count { get; }

    Prefab? this[int index] { get; }
}
