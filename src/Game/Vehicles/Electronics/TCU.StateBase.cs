namespace Quillmar.Vehicles;

public partial class TCU
{
    /// <summary>One selector state of the transmission.</summary>
    public abstract class StateBase(TCU tcu)
    {
        protected readonly TCU tcu = tcu;

        public abstract string Name { get; }

        public abstract States State { get; }

        public abstract void Update();

        /// <summary>Makes the offered state current, unless it is of this state's own class.</summary>
        public virtual void SwitchState(StateBase state)
        {
            if (state.GetType() != GetType()) tcu._state = state;
        }

        public virtual void NextGear() { }

        public virtual void PrevGear() { }

        public virtual void Shift(int gear) { }
    }
}
