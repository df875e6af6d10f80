/*
 * Turns contact callbacks into strings in order of arrival, so that a test can count them by kind
 * and by the other collider's name. Entries pile up over the whole test, so counts are totals.
 */
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>Writes every contact callback it gets as "Kind:OtherName".</summary>
public sealed class ContactRecorder : Behaviour
{
    public readonly List<string> Events = new();
    public Vector3 LastRelativeVelocity;
    public Vector3 LastNormal;
    public int LastContactCount;

    /// <summary>
    /// Matches the whole entry, so "TriggerEnter:A" does not count "TriggerEnter:Ab".
    /// </summary>
    public int Count(string entry) => Events.Count(e => e == entry);

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("TriggerEnter:" + other.Name);
    protected internal override void OnTriggerStay(Collider other) => Events.Add("TriggerStay:" + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("TriggerExit:" + other.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Events.Add("CollisionEnter:" + collision.Collider.Name);
        LastRelativeVelocity = collision.RelativeVelocity;
        LastContactCount = collision.ContactCount;
        // A collision may come without contact points; LastNormal then keeps its earlier value.
        if (collision.ContactCount > 0) LastNormal = collision.GetContact(0).Normal;
    }

    protected internal override void OnCollisionStay(Collision collision) => Events.Add("CollisionStay:" + collision.Collider.Name);
    protected internal override void OnCollisionExit(Collision collision) => Events.Add("CollisionExit:" + collision.Collider.Name);
}
