/*
 * Holds the car on a spring joint while the throttle is applied, until the elapsed time exceeds
 * the configured warm-up, then removes the joint and hands over to LineupState.
 */
using Platform.Physics;

namespace Quillmar.Pellux.Dragway;

public abstract partial class DragDriver
{
    /// <summary>A burnout on the spot: the car is tied to where it stands by a stiff spring for the warm-up time.</summary>
    public sealed class WarmupState : State
    {
        internal const float AnchorBehind = 2f;
        internal const float JointSpring = 10000f;
        internal const float JointDamper = 10000f;

        internal float _timeElapsed;
        internal SpringJoint _joint;

        public WarmupState(DragDriver root) : base(root)
        {
            // A body is required here; Start builds this state only when the driver found one.
            var body = root._rb!;
            body.Constraints = DragRaceSettings.Singleton.Constraints;
            if (root._cockpit is { } cockpit)
            {
                cockpit.ManualShift = true;
                cockpit.TCU.Manual();
            }
            body.SleepThreshold = 0f;
            _joint = body.GameObject.AddComponent<SpringJoint>();
            _joint.Anchor = new Vector3(0f, 0f, -AnchorBehind);
            _joint.Spring = JointSpring;
            _joint.Damper = JointDamper;
        }

        public override void Update()
        {
            _timeElapsed += Time.DeltaTime;
            if (Root._cockpit is { } cockpit) cockpit.Throttle = Root.ThrottleInput();
            Root.HornInput();
            if (_timeElapsed <= DragRaceSettings.Singleton.WarmupDuration) return;
            // The driver's SwitchState only swaps the reference and runs no cleanup, so the joint
            // has to go here or it would keep pulling on the car during the lineup.
            Object.Destroy(_joint);
            Root.SwitchState(new LineupState(Root));
        }
    }
}
