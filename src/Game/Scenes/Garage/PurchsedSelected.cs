using System.Globalization;
using Platform.Events;
using Platform.SharedValues;

namespace Quillmar.Vehicles.Garage;

/// <summary>Browses the owned cars: keeps the selected index inside the list and tells the screen its position and which arrows apply.</summary>
public sealed class PurchsedSelected : Behaviour
{
    internal ValueList<string>? _list;
    internal Reference<int> _index = new(0);
    internal GameEvent<string> _onIndexChanged = new();
    internal GameEvent<bool> _vehiclesAvailable = new();
    internal GameEvent<bool> _nextAvailable = new();
    internal GameEvent<bool> _previousAvailable = new();

    private EventAsset<int>? _listeningTo;

    private int Count => _list?.Count ?? 0;

    protected internal override void OnEnable()
    {
        if (!_index.UseConstant && _index.Variable is not null)
        {
            _listeningTo = _index.GetEvent();
            _listeningTo.Register(Apply);
        }
        Apply(_index.Value);
    }

    protected internal override void OnDisable()
    {
        _listeningTo?.Unregister(Apply);
        _listeningTo = null;
    }

    public void Next() => ChangeIndex(_index.Value + 1);

    public void Previous() => ChangeIndex(_index.Value - 1);

    public void ChangeIndex(int value)
    {
        value = Math.Clamp(value, 0, Math.Max(Count - 1, 0));
        if (value == _index.Value) return;
        _index.Value = value;
        // A plain number has no change event to bring the write back to us.
        if (_listeningTo is null) Apply(value);
    }

    private void Apply(int index)
    {
        int n = Count;
        _onIndexChanged.Invoke(string.Format(CultureInfo.CurrentCulture, "{0}", index + 1));
        _vehiclesAvailable.Invoke(n > 0);
        _nextAvailable.Invoke(index < n - 1);
        _previousAvailable.Invoke(index > 0);
    }
}
