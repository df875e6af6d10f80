using Platform.Events;

namespace Quillmar.Vehicles;

/// <summary>Announces a wheel's tyre radius and the rim-size range that fits it.</summary>
public sealed class WheelGraphicsManager : Behaviour
{
    internal IWheel? _wheel;
    internal GameEvent<float> _setTireRadius = new();
    internal GameEvent<int> _setMinRimSize = new();
    internal GameEvent<int> _setMaxRimSize = new();

    protected internal override void Start() => Announce();

    /// <summary>Raises the radius, then the smallest and largest rim sizes (also when its settings are edited).</summary>
    public void Announce()
    {
        if (_wheel is null) return;
        float r = _wheel.Radius;
        _setTireRadius.Invoke(r);
        _setMinRimSize.Invoke((int)Math.Round(r * 39.37, MidpointRounding.ToEven));
        _setMaxRimSize.Invoke((int)Math.Round(r * 39.37 * 1.5, MidpointRounding.ToEven));
    }
}
