using Platform.Events;
using Platform.Physics;

namespace Quillmar.Pellux.Dragway;

public partial class DragRaceLine
{
    /// <summary>Sits on a lane's trigger box and hands on the bodies of solid colliders that enter it.</summary>
    public sealed class OnTriggerCallback : Behaviour
    {
        // Made with the component, so a lane can listen before the box has woken.
        internal readonly GameEvent<Rigidbody> _onEnter = new();

        public GameEvent<Rigidbody> OnEnter => _onEnter;

        protected internal override void OnTriggerEnter(Collider other)
        {
            if (other.IsTrigger) return;
            if (other.AttachedRigidbody is { } body) _onEnter.Invoke(body);
        }
    }
}
