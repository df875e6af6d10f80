using System.Text.RegularExpressions;

/// <summary>An older price table by key and value patterns; the workshop prices with <see cref="ModsPricing"/> instead.</summary>
public sealed class ModsPrecification : Behaviour
{
    [Serializable]
    public struct Price
    {
        public string key;
        public string value;
        public int price;
    }

    internal Price[] _prices = [];

    /// <summary>The price of the first record whose key and value patterns both match, else 0.</summary>
    public int GetPrice(string key, string value)
    {
        foreach (var p in _prices)
            if (Regex.IsMatch(key, (p.key ?? "").Trim(), RegexOptions.CultureInvariant) && Regex.IsMatch(value, (p.value ?? "").Trim(), RegexOptions.CultureInvariant))
                return p.price;
        return 0;
    }

    public int GetTotalPrice((string Key, string Value)[] mods) => mods.Sum(m => GetPrice(m.Key, m.Value));
}
