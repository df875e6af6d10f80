/// <summary>The one rule that joins key and path parts: the parts that are there, joined with "/".</summary>
[Serializable]
public sealed class CategoryBuilder
{
    internal string _tags = "";

    public string Category => Build([_tags]);

    public static string Build(IReadOnlyList<string?>? parts)
    {
        if (parts is null) return "";
        string result = "";
        foreach (var part in parts)
        {
            if (string.IsNullOrEmpty(part)) continue;
            result = result.Length == 0 ? part : result + "/" + part;
        }
        return result;
    }
}
