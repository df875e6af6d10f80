using System.Text.RegularExpressions;

/// <summary>Lights the parts of the engine model that belong to the chosen upgrade line.</summary>
public sealed class VisualizationController : Behaviour
{
    [Serializable]
    public struct KeyTransformPair
    {
        public string filter;
        public Transform? transform;
    }

    internal KeyTransformPair[] _keyTransformPairs = [];

    protected internal override void Start() => Select("");

    public void Select(string tag)
    {
        foreach (var pair in _keyTransformPairs)
            pair.transform?.GameObject.SetActive(!string.IsNullOrEmpty(tag) && Regex.IsMatch(tag, (pair.filter ?? "").Trim(), RegexOptions.CultureInvariant));
    }
}
