using System.Collections;
using Platform.Events;
using Platform.SharedValues;

/// <summary>
/// Prices the car's mods against the state they were bought in: new values cost their price, given-up values refund
/// their share; a purchase pays from cash, saves the car's mods JSON and takes the new state as bought.
/// </summary>
public sealed class ModsWorkshop : Behaviour
{
    /// <summary>Two mods are the same entry when their keys are equal.</summary>
    public sealed class ModComparer : IEqualityComparer<IMod>
    {
        public bool Equals(IMod? x, IMod? y) => string.Equals(x?.Key, y?.Key, StringComparison.Ordinal);

        public int GetHashCode(IMod obj) => StringComparer.Ordinal.GetHashCode(obj.Key);
    }

    public const string NotEnoughCash = "Not enough cash for these changes.";
    public const string SaveFailed = "The changes could not be saved, so nothing was charged.";

    internal ModsPricing? _pricing;
    internal ModsSaverBase? _saver;
    internal IntVariable? _cash;
    internal int _decimalPrecision = 1;
    internal int _delayedFrames = 1;
    internal GameEvent<int> _priceChanged = new();
    internal GameEvent _leaveWorkshop = new();
    internal GameEvent _needsPurchase = new();
    internal GameEvent<string> _purchaseRefused = new();
    internal ModGroup? _modGroup;
    internal Dictionary<string, object?> _cache = new(StringComparer.Ordinal);
    internal int _totalPrice;
    internal bool _isInitialized;
    internal ModComparer _comparer = new();

    private readonly Action<IMod> _onChanged;
    private int _targetVersion;

    public ModsWorkshop() => _onChanged = _ => OnChanged();

    /// <summary>The signed total: refunds minus prices (negative when the player pays).</summary>
    public int TotalPrice => _totalPrice;

    public GameEvent<int> PriceChanged => _priceChanged;

    /// <summary>Raised with a message when a purchase is refused (too little cash, or the save failed).</summary>
    public GameEvent<string> PurchaseRefused => _purchaseRefused;

    /// <summary>Takes the car: after the mods have registered and received their values, its bought state is snapshot.</summary>
    public void SetTarget(GameObject car)
    {
        if (car is null) return;
        // A second car is priced against its own stock: leave the old group and snapshot the new one.
        if (_modGroup is not null) _modGroup.OnChanged -= _onChanged;
        _modGroup = car.GetComponentInChildren<ModGroup>();
        _isInitialized = false;
        _totalPrice = 0;
        if (_modGroup is null) return;
        StartCoroutine(Initialize(_modGroup, ++_targetVersion));
    }

    private IEnumerator Initialize(ModGroup group, int version)
    {
        for (int i = 0; i < _delayedFrames; i++) yield return null;
        // Values still waiting to be handed out (a car placed outside a frame) would be priced as changes.
        while (Object.Exists(group) && group._dirtyKeys.Count > 0) yield return null;
        if (version != _targetVersion || !Object.Exists(group)) yield break;
        group.OnChanged += _onChanged;
        _isInitialized = true;
        UpdateCache();
        OnChanged();
    }

    /// <summary>Pays for the changes and saves them; changes priced 0 are saved too. Refused without cash or when the save fails.</summary>
    public void Purchase()
    {
        if (_modGroup is null || !_isInitialized) return;
        var (added, removed) = GetModsDiff(log: false);
        if (added.Count == 0 && removed.Count == 0) return;
        int cash = _cash?.Value ?? 0;
        if (_totalPrice < 0 && (long)cash + _totalPrice < 0)
        {
            _purchaseRefused.Invoke(NotEnoughCash);
            return;
        }
        if (_saver is null || !_saver.TrySave(_modGroup))
        {
            _purchaseRefused.Invoke(SaveFailed);
            return;
        }
        if (_cash is not null) _cash.Value = cash + _totalPrice;
        UpdateCache();
        _totalPrice = 0;
        _priceChanged.Invoke(0);
    }

    /// <summary>Asks for a purchase while something is left to pay; free changes are saved on the way out.</summary>
    public void LeaveWorkshop()
    {
        if (_totalPrice != 0)
        {
            _needsPurchase.Invoke();
            return;
        }
        if (HasChanges) Purchase();
        _leaveWorkshop.Invoke();
    }

    /// <summary>True when the car differs from its bought state, whatever the price.</summary>
    public bool HasChanges
    {
        get
        {
            if (_modGroup is null || !_isInitialized) return false;
            var (added, removed) = GetModsDiff(log: false);
            return added.Count > 0 || removed.Count > 0;
        }
    }

    private IEnumerable<IMod> Distinct() => _modGroup!.Mods.Distinct(_comparer);

    private void UpdateCache()
    {
        _cache.Clear();
        foreach (var mod in Distinct()) _cache[mod.Key] = mod.BaseValue;
        Log.Info("Cache updated: " + ModsJson.Write(_cache), this);
    }

    internal (Dictionary<string, object?> Added, Dictionary<string, object?> Removed) GetModsDiff(bool log = true)
    {
        var added = new Dictionary<string, object?>(StringComparer.Ordinal);
        var removed = new Dictionary<string, object?>(StringComparer.Ordinal);
        var mods = Distinct().ToList();
        foreach (var mod in mods)
        {
            if (_cache.TryGetValue(mod.Key, out var old) && IsEqual(old, mod.BaseValue)) continue;
            added[mod.Key] = mod.BaseValue;
        }
        foreach (var (key, old) in _cache)
        {
            var mod = mods.FirstOrDefault(m => string.Equals(m.Key, key, StringComparison.Ordinal));
            if (mod is not null && IsEqual(old, mod.BaseValue)) continue;
            if (log)
            {
                if (mod is not null) Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Value is not equal: {0}/type: {1}, new: {2}/type: {3}", ModsJson.Write(old), old?.GetType().Name, ModsJson.Write(mod.BaseValue), mod.BaseValue?.GetType().Name), this);
                else Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Key not found: {0}, value: {1}", key, ModsJson.Write(old)), this);
            }
            removed[key] = old;
        }
        return (added, removed);
    }

    /// <summary>Values as the workshop compares them: floats and ratio arrays at the set decimal precision.</summary>
    public bool IsEqual(object? a, object? b)
    {
        if (a is null && b is null) return true;
        if (a is null || b is null) return false;
        if (a is float[] x && b is float[] y)
        {
            if (x.Length != y.Length) return false;
            for (int i = 0; i < x.Length; i++)
                if (Rounded(x[i]) != Rounded(y[i])) return false;
            return true;
        }
        if (a is float f && b is float g) return Rounded(f) == Rounded(g);
        return a.Equals(b);
    }

    private float Rounded(float v) => MathF.Round(v * MathF.Pow(10f, _decimalPrecision), MidpointRounding.ToEven);

    private void OnChanged()
    {
        if (!_isInitialized || _modGroup is null || _pricing is null) return;
        var (added, removed) = GetModsDiff();
        int a = _pricing.TotalPrice(added, false);
        int b = _pricing.TotalPrice(removed, true);
        _totalPrice = b - a;
        _priceChanged.Invoke(_totalPrice);
        Log.Info("Cache: " + ModsJson.Write(_cache), this);
        Log.Info("Added: " + ModsJson.Write(added), this);
        Log.Info("Removed: " + ModsJson.Write(removed), this);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Total: {0}, Added: {1}, Removed: {2}", _totalPrice, a, b), this);
    }
}
