namespace Quillmar.Pellux.Dragway;

public abstract partial class DragDriver
{
    /// <summary>At the line in neutral on the handbrake, revving, until the launch condition.</summary>
    public sealed class StagedState : State
    {
        internal const float HoldDeceleration = 2f;

        internal bool _ready;
        internal float _launchTime = float.MaxValue;

        public StagedState(DragDriver root) : base(root)
        {
            if (root._cockpit is not { } cockpit) return;
            cockpit.Handbrake = 1f;
            cockpit.TCU.Neutral();
        }

        public bool Ready => _ready;

        /// <summary>When the computer means to leave, game-clock seconds.</summary>
        public float LaunchTime => _launchTime;

        public override void Update()
        {
            if (Root._cockpit is { } cockpit) cockpit.Throttle = Root.ThrottleInput();
            Root.HornInput();
            // A 2 m/s² brake written straight into the body.
            var body = Root._rb!;
            var velocity = body.Velocity;
            float speed = velocity.Length();
            float step = HoldDeceleration * Time.DeltaTime;
            body.Velocity = speed <= step ? Vector3.Zero : velocity * ((speed - step) / speed);
            if (Root.WantsLaunch(this)) Root.SwitchState(new DriveState(Root));
        }
    }
}
