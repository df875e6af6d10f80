/// <summary>A default entry for a group's dictionary.</summary>
public interface IDefault
{
    string Key { get; }
    object? Value { get; }
}
