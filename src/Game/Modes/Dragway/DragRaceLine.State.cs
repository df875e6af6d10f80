namespace Quillmar.Pellux.Dragway;

public partial class DragRaceLine
{
    /// <summary>One state of the lane; switching away cleans up what the state laid out (its box).</summary>
    public abstract class State
    {
        protected readonly DragRaceLine _line;

        protected State(DragRaceLine line) => _line = line;

        public virtual void Update(float deltaTime) { }

        public virtual void FixedUpdate(float deltaTime) { }

        public virtual void SwitchState(State next)
        {
            Leave();
            _line._state = next;
        }

        /// <summary>Removes what the state built; called when it is replaced or the lane goes.</summary>
        internal virtual void Leave() { }
    }
}
