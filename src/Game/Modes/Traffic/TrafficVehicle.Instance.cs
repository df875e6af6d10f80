/*
 * Gives a lane car a body near the spectators and takes it away again. Dummy.Execute switches to
 * this state inside a box; Execute then places the template once the spot is free, and until then
 * lets the inherited abstract step move the car. Once placed, the flow turns round: the scene
 * object drives, and its position is written back to the lane position. BackToDummy therefore
 * resumes from about where the body was.
 */
using Platform.Physics;
using Quillmar.Vehicles;

public partial class TrafficVehicle
{
    /// <summary>The physical form: the car's template placed on the lane and driven by its traffic AI.</summary>
    public class Instance : Dummy
    {
        /// <summary>How far the car aims ahead along its lane, m.</summary>
        public const float TargetDistance = 12f;

        /// <summary>A placed car goes back to its abstract form this far outside every box, m.</summary>
        public const float KeepMargin = 10f;

        /// <summary>
        /// Half sizes: the box tested is 2 m wide, 2 m high and 5 m long.
        /// </summary>
        internal static readonly Vector3 FreeSpotHalfExtents = new(1f, 1f, 2.5f);

        internal GameObject? _instance;
        internal TrafficAI? _ai;
        /// <summary>
        /// Where the body was when its lane position was last worked out, so that the conversion
        /// runs only after more than 1 m of movement.
        /// </summary>
        internal Vector3 _cachedUnsampled;
        internal Vector3 _targetPoint;

        public Instance(TrafficVehicle owner) : base(owner) { }

        public GameObject? SceneObject => Object.Exists(_instance) ? _instance : null;

        public override void Execute(float deltaTime, Bounds[]? spectators)
        {
            vehicle.GetSampledPosition(out var point, out var rotation);
            // The car appears inside a box but leaves only beyond KeepMargin, so one driving along
            // the edge does not flicker. With a box 100 m wide it appears within 50 m of the
            // centre and goes past 60 m along that axis.
            if (spectators is null || spectators.Length == 0 || !AnyContains(spectators, point, KeepMargin))
            {
                BackToDummy();
                return;
            }
            if (!Object.Exists(_instance))
            {
                var up = Quaternions.Up(rotation);
                // Raised by one unit, the box of half height 1 stands on the lane instead of
                // reaching below it.
                if (Physics.CheckBox(point + up, FreeSpotHalfExtents, rotation, vehicle._vehicleLayer, QueryTriggerInteraction.Ignore))
                {
                    // The abstract step may replace this state with a new Instance; nothing is
                    // lost, as no scene object exists yet.
                    base.Execute(deltaTime, spectators);
                    return;
                }
                // Set before Place, which hands it to the AI.
                _targetPoint = point + Quaternions.Forward(rotation) * TargetDistance;
                Place(point, rotation);
                return;
            }
            _ai!.MaxSpeed = vehicle.FollowingSpeed(this);
            var position = _instance!.Transform.Position;
            if (Vector3.DistanceSquared(position, _cachedUnsampled) > 1f)
            {
                _cachedUnsampled = position;
                vehicle.SegmentInfo.Position = vehicle.SegmentInfo.Segment.UnsamplePosition(position);
            }
            // 36 is 6 m squared: the target moves on when the car has covered about half of
            // TargetDistance. On a straight lane, a car at 40 m aims at 52 m and gets a new target
            // after about 46 m.
            if (Vector3.DistanceSquared(_ai.Transform.Position, _targetPoint) < 36f)
            {
                vehicle.GetSampledPosition(out point, out rotation);
                _targetPoint = point + Quaternions.Forward(rotation) * TargetDistance;
                _ai.TargetPoint = _targetPoint;
            }
        }

        private void Place(Vector3 point, Quaternion rotation)
        {
            var template = vehicle._template ?? throw new InvalidOperationException($"{vehicle.Name}: the car asset has no template.");
            _instance = Object.Instantiate(template, point, rotation);
            _ai = _instance.GetComponent<TrafficAI>() ?? throw new InvalidOperationException($"{vehicle.Name}: the template carries no TrafficAI.");
            // Starts at the speed of the abstract form, so the car does not enter the scene from a
            // standstill.
            _ai.Initialize(_targetPoint, vehicle._selectedMaxSpeed, vehicle._speed);
            var paint = _instance.GetComponent<SimpleVehicleColor>();
            if (paint is not null) paint.Color = vehicle._color;
        }

        /// <summary>Takes the scene object away and turns the car abstract again.</summary>
        public void BackToDummy()
        {
            // Must come before the state changes, since this state holds the reference to the
            // scene object.
            Destroy();
            vehicle._state = new Dummy(vehicle);
        }

        public override void Destroy()
        {
            if (Object.Exists(_instance)) Object.Destroy(_instance);
            _instance = null;
        }
    }
}
