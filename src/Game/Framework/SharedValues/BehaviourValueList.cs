using Platform.SharedValues;

/// <summary>A shared list of behaviour components whose item events are behaviour events.</summary>
public sealed class BehaviourValueList : ValueList<Behaviour?>
{
    public BehaviourValueList() : base(new BehaviourEvent(), new BehaviourEvent()) { }

    public new BehaviourEvent Added => (BehaviourEvent)base.Added;
    public new BehaviourEvent Removed => (BehaviourEvent)base.Removed;
}
