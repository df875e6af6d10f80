using Platform.SharedValues;

/// <summary>A shared event carrying a behaviour component.</summary>
public sealed class BehaviourEvent : EventAsset<Behaviour?>
{
}
