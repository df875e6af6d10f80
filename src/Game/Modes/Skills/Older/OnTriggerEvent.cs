using Platform.Physics;
using Platform.SharedValues;

namespace Quillmar.Game;

/// <summary>Relays the trigger contacts of its object to shared events; an unset event is skipped.</summary>
public sealed class OnTriggerEvent : Behaviour
{
    internal EventAsset<Collider>? _onTiggerEnter;
    internal EventAsset<Collider>? _onTiggerExit;
    internal EventAsset<Collider>? _onTiggerStay;

    protected internal override void OnTriggerEnter(Collider other) => _onTiggerEnter?.Raise(other);

    protected internal override void OnTriggerStay(Collider other) => _onTiggerStay?.Raise(other);

    protected internal override void OnTriggerExit(Collider other) => _onTiggerExit?.Raise(other);
}
