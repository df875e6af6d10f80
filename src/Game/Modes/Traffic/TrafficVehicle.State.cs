public partial class TrafficVehicle
{
    /// <summary>One form of a lane car; a switch replaces the car's state object.</summary>
    public abstract class State
    {
        public readonly TrafficVehicle vehicle;

        protected State(TrafficVehicle owner) => vehicle = owner;

        public abstract void Execute(float deltaTime, Bounds[]? spectators);

        public virtual void Destroy() { }
    }
}
