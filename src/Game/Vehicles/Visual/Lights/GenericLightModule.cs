using Platform.Events;

namespace Quillmar.Vehicles;

/// <summary>Raises events when switched: the configured intensity and the new state (it does not follow the blinking).</summary>
public sealed class GenericLightModule : LightModuleBase
{
    internal GameEvent<float> _onChanged = new();
    internal GameEvent<bool> _onChangedBool = new();

    public override bool IsOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            _onChanged.Invoke(_intensity);
            _onChangedBool.Invoke(value);
        }
    }
}
