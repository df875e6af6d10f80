/*
 * Holds one timed sample of a car's controls, which NetworkSimpleVehicle buffers by RemoteTime and
 * blends for playback.
 */
namespace Quillmar.Vehicles.Network;

public sealed partial class NetworkSimpleVehicle
{
    /// <summary>The server's controls of a simple car at its send time.</summary>
    public struct SimpleVehicleSnapshot : ISnapshot<SimpleVehicleSnapshot>
    {
        public float steering, throttle, brake;
        public double remoteTime, localTime;

        public double RemoteTime { readonly get => remoteTime; set => remoteTime = value; }
        public double LocalTime { readonly get => localTime; set => localTime = value; }

        public static SimpleVehicleSnapshot Interpolate(SimpleVehicleSnapshot from, SimpleVehicleSnapshot to, double t)
        {
            float f = (float)Math.Clamp(t, 0, 1);
            // Only the controls are blended; both times stay 0 in the result. Steering going from
            // 0.2 to 0.6 at t = 0.25 gives 0.3.
            return new SimpleVehicleSnapshot
            {
                steering = from.steering + (to.steering - from.steering) * f,
                throttle = from.throttle + (to.throttle - from.throttle) * f,
                brake = from.brake + (to.brake - from.brake) * f,
            };
        }
    }
}
