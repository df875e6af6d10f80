namespace Quillmar.Vehicles;

/// <summary>A behaviour resting until a unit it watches (a wheel, an engine, a brake) tells it that it has work again.</summary>
internal interface IRestingBehaviour
{
    void Wake();
}

/// <summary>The resting behaviours a unit wakes, each once, when what they wait for happens.</summary>
// Serialisable so that a copied car gets lists of its own.
[Serializable]
internal sealed class RestingWaiters
{
    private readonly List<IRestingBehaviour> _waiting = new();
    // The lowest level a waiter asked to be woken above.
    private float _level = float.PositiveInfinity;

    public int Count => _waiting.Count;

    public void Add(IRestingBehaviour waiter)
    {
        if (!_waiting.Contains(waiter)) _waiting.Add(waiter);
    }

    /// <summary>Adds a waiter to be woken when a value above the level is next offered.</summary>
    public void AddAbove(IRestingBehaviour waiter, float level)
    {
        Add(waiter);
        _level = MathF.Min(_level, level);
    }

    /// <summary>Wakes every waiter when the value is above the lowest level asked for.</summary>
    public void Offer(float value)
    {
        if (value > _level) WakeAll();
    }

    public void WakeAll()
    {
        _level = float.PositiveInfinity;
        for (int i = 0; i < _waiting.Count; i++) _waiting[i].Wake();
        _waiting.Clear();
    }
}
