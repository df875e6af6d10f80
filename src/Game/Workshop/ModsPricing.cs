using System.Text.RegularExpressions;

/// <summary>Prices a mod value by the first rule whose pattern the key contains; the refund is a share of that price.</summary>
public sealed class ModsPricing : Behaviour
{
    /// <summary>A label and its rules, searched in order.</summary>
    [Serializable]
    public sealed class PricesGroup
    {
        public string name = "";
        public KeyPair[] prices = [];
    }

    /// <summary>One rule: a pattern for the key, a price, a refund share, and whether the value multiplies the price.</summary>
    [Serializable]
    public sealed class KeyPair
    {
        public string filter = ".*";
        public int price;
        public float resellRatio = 0.8f;
        public bool valueMultiplied;
    }

    internal PricesGroup[] _groups = [];
    internal int _defaultPrice = 1000;
    internal float _defaultResellRatio = 0.8f;

    private readonly Dictionary<string, Regex> _patterns = new(StringComparer.Ordinal);

    /// <summary>The price of a key and value, or its refund when <paramref name="resell"/> is true.</summary>
    public int GetPrice(string key, object? value, bool resell)
    {
        foreach (var group in _groups)
            foreach (var rule in group.prices)
            {
                if (!Pattern(rule.filter).IsMatch(key)) continue;
                int price = rule.price;
                if (rule.valueMultiplied)
                {
                    if (value is int i) price = unchecked(price * i);
                    else if (value is float f) price = unchecked(price * (int)f);
                }
                return resell ? Refund(price, rule.resellRatio) : price;
            }
        return resell ? Refund(_defaultPrice, _defaultResellRatio) : _defaultPrice;
    }

    /// <summary>The sum over the entries, wrapping like 32-bit arithmetic.</summary>
    public int TotalPrice(IReadOnlyDictionary<string, object?> mods, bool resell)
    {
        int total = 0;
        foreach (var (key, value) in mods) total = unchecked(total + GetPrice(key, value, resell));
        return total;
    }

    /// <summary>The same over mods, keyed by their keys; a repeated key is an error.</summary>
    public int TotalPrice(IMod[] mods, bool resell)
    {
        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var mod in mods) values.Add(mod.Key, mod.BaseValue);
        return TotalPrice(values, resell);
    }

    /// <summary>The share of a price, formed in single precision and rounded half to even.</summary>
    public static int Refund(int price, float ratio) => (int)MathF.Round(price * ratio, MidpointRounding.ToEven);

    private Regex Pattern(string filter)
    {
        if (!_patterns.TryGetValue(filter, out var regex)) _patterns[filter] = regex = new Regex(filter.Trim(), RegexOptions.CultureInvariant);
        return regex;
    }
}
