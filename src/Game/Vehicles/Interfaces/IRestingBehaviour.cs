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

    public int Count => _waiting.Count;

    public void Add(IRestingBehaviour waiter)
    {
        if (!_waiting.Contains(waiter)) _waiting.Add(waiter);
    }

    public void WakeAll()
    {
        for (int i = 0; i < _waiting.Count; i++) _waiting[i].Wake();
        _waiting.Clear();
    }
}
