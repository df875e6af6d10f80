using Platform.Core;
using Platform.Physics2D;

namespace Platform.Physics;

/// <summary>Whether a pair of colliders began touching, still touches or stopped touching in a step.</summary>
internal enum ContactPhase : byte { Enter, Stay, Exit }

/// <summary>
/// Hands one side of a contact event to its listeners, for 3D and 2D alike: the behaviours on the collider's object
/// and on its body's object that override the callback, each called in turn, a failure logged against its behaviour.
/// </summary>
internal sealed class ContactDispatcher
{
    private readonly List<Behaviour> _receivers = new();

    /// <summary>The callback of a phase: the trigger or collision kind, the 2D ones for planar physics.</summary>
    internal static Callbacks Flag(bool trigger, ContactPhase phase, bool planar)
    {
        var flag = (trigger, phase) switch
        {
            (true, ContactPhase.Enter) => Callbacks.TriggerEnter,
            (true, ContactPhase.Stay) => Callbacks.TriggerStay,
            (true, ContactPhase.Exit) => Callbacks.TriggerExit,
            (false, ContactPhase.Enter) => Callbacks.CollisionEnter,
            (false, ContactPhase.Stay) => Callbacks.CollisionStay,
            _ => Callbacks.CollisionExit,
        };
        // The 2D callbacks are the 3D ones six bits up.
        return planar ? (Callbacks)((int)flag << 6) : flag;
    }

    /// <summary>Collects the listeners of the collider's object and of its body's object; false when nobody listens.</summary>
    internal bool Gather(GameObject self, GameObject? bodyObject, Callbacks flag)
    {
        _receivers.Clear();
        Add(self, flag);
        if (bodyObject is not null && !ReferenceEquals(bodyObject, self)) Add(bodyObject, flag);
        return _receivers.Count > 0;
    }

    /// <summary>Calls every gathered listener that still exists with the other collider (triggers) or the collision.</summary>
    internal void Send(Callbacks flag, Component other, object collision)
    {
        for (int i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            if (b.IsDestroyed) continue;
            try { Call(b, flag, other, collision); }
            catch (Exception ex) { Log.Exception(ex, b); }
        }
        _receivers.Clear();
    }

    private static void Call(Behaviour b, Callbacks flag, Component other, object collision)
    {
        switch (flag)
        {
            case Callbacks.TriggerEnter: b.OnTriggerEnter((Collider)other); break;
            case Callbacks.TriggerStay: b.OnTriggerStay((Collider)other); break;
            case Callbacks.TriggerExit: b.OnTriggerExit((Collider)other); break;
            case Callbacks.CollisionEnter: b.OnCollisionEnter((Collision)collision); break;
            case Callbacks.CollisionStay: b.OnCollisionStay((Collision)collision); break;
            case Callbacks.CollisionExit: b.OnCollisionExit((Collision)collision); break;
            case Callbacks.TriggerEnter2D: b.OnTriggerEnter2D((Collider2D)other); break;
            case Callbacks.TriggerStay2D: b.OnTriggerStay2D((Collider2D)other); break;
            case Callbacks.TriggerExit2D: b.OnTriggerExit2D((Collider2D)other); break;
            case Callbacks.CollisionEnter2D: b.OnCollisionEnter2D((Collision2D)collision); break;
            case Callbacks.CollisionStay2D: b.OnCollisionStay2D((Collision2D)collision); break;
            case Callbacks.CollisionExit2D: b.OnCollisionExit2D((Collision2D)collision); break;
        }
    }

    private void Add(GameObject go, Callbacks flag)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy) return;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            // Disabled behaviours hear contacts too, so a contact can switch them on.
            if (list[i] is Behaviour b && b.Awoken && !b.IsDestroyed && (b.Info.Flags & flag) != 0) _receivers.Add(b);
        }
    }
}
