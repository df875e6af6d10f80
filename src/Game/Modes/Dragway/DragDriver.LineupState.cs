using Platform.Physics;

namespace Quillmar.Pellux.Dragway;

public abstract partial class DragDriver
{
    /// <summary>
    /// The creep to the line: a kick of full throttle until the car rolls, then a mass-free push along world -X
    /// toward 10 km/h, 5 km/h once pre-staged. The push ignores the car's heading: lanes run toward -X.
    /// </summary>
    public sealed class LineupState : State
    {
        internal const float ApproachSpeed = 10f / 3.6f;
        internal const float PreStagedSpeed = 5f / 3.6f;
        internal const float PushRate = 5f;
        internal const float RollingSpeed = 1f;

        internal bool _preStaged;

        public LineupState(DragDriver root) : base(root)
        {
            if (root._cockpit is { } cockpit) cockpit.Throttle = 1f;
            root._onLineup.Invoke();
        }

        public bool PreStaged => _preStaged;

        public override void Update() => Root.HornInput();

        public override void FixedUpdate()
        {
            var body = Root._rb!;
            var cockpit = Root._cockpit;
            float speed = body.Velocity.Length();
            if (cockpit is null || cockpit.Throttle == 0f)
                body.AddForce(new Vector3(-Push(speed, _preStaged ? PreStagedSpeed : ApproachSpeed, Time.FixedDeltaTime), 0f, 0f), ForceMode.VelocityChange);
            if (cockpit is not null && speed * 3.6f > RollingSpeed) cockpit.Throttle = 0f;
        }

        /// <summary>The velocity change of one step that closes the gap to the target speed at 5 per second, m/s.</summary>
        internal static float Push(float speed, float target, float dt) => (target - speed) * dt * PushRate;
    }
}
