public partial class TrafficVehicle
{
    /// <summary>The abstract form: a distance along the lane, advanced by the following law.</summary>
    public class Dummy : State
    {
        public Dummy(TrafficVehicle owner) : base(owner) { }

        public override void Execute(float deltaTime, Bounds[]? spectators)
        {
            if (spectators is null) return;
            float speed = vehicle.FollowingSpeed(this);
            vehicle._speed = speed;
            vehicle.SegmentInfo.Position += speed / 3.6f * deltaTime;
            vehicle.GetSampledPosition(out var point, out _);
            if (AnyContains(spectators, point, 0f)) vehicle._state = new Instance(vehicle);
        }

        /// <summary>The car ahead on this lane, else the first car of the next lane while it is alive.</summary>
        public bool NextVehicle(out ITrafficVehicle? ahead, out float distance)
        {
            var info = vehicle.SegmentInfo;
            var lane = info.Segment;
            var cars = lane.Vehicles;
            if (info.Index + 1 < cars.Count)
            {
                ahead = cars[info.Index + 1];
                distance = ahead.SegmentInfo.Position - info.Position;
                return true;
            }
            var next = lane.NextSegment.Segment;
            if (next is not null && next.Vehicles.Count > 0 && next.Culled != CullState.Off)
            {
                ahead = next.Vehicles[0];
                distance = ahead.SegmentInfo.Position + lane.Length - info.Position;
                return true;
            }
            ahead = null;
            distance = float.MaxValue;
            return false;
        }

        /// <summary>Whether any box, grown by margin on every side, holds the point (faces included).</summary>
        internal static bool AnyContains(Bounds[] boxes, Vector3 point, float margin)
        {
            var grow = new Vector3(margin);
            foreach (var box in boxes)
            {
                var lo = box.min - grow;
                var hi = box.max + grow;
                if (point.X >= lo.X && point.X <= hi.X && point.Y >= lo.Y && point.Y <= hi.Y && point.Z >= lo.Z && point.Z <= hi.Z) return true;
            }
            return false;
        }
    }
}
