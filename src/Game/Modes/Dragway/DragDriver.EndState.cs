using Platform.Events;

namespace Quillmar.Pellux.Dragway;

public abstract partial class DragDriver
{
    /// <summary>The run is over: off the throttle, a light brake and the automatic, rolling out. Nothing follows.</summary>
    public abstract class EndState : State
    {
        internal const float RollOutBrake = 0.25f;

        protected EndState(DragDriver root, GameEvent onEntered) : base(root)
        {
            if (root._cockpit is { } cockpit)
            {
                cockpit.Throttle = 0f;
                cockpit.Brake = RollOutBrake;
                cockpit.TCU.Sport();
                cockpit.Horn = false;
            }
            onEntered.Invoke();
        }
    }
}
