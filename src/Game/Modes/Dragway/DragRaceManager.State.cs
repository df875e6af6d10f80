/*
 * Base for the manager's states: the manager forwards its ticks and lane reports to the current
 * one, and SwitchState redirects them by replacing that reference.
 */
namespace Quillmar.Pellux.Dragway;

public partial class DragRaceManager
{
    /// <summary>One state of the referee.</summary>
    public abstract class State
    {
        protected readonly DragRaceManager _manager;

        protected State(DragRaceManager manager) => _manager = manager;

        public virtual void Update(float deltaTime) { }

        public virtual void SwitchState(State next) => _manager._state = next;

        public virtual void Invalid(DragRaceLine line) { }
    }
}
