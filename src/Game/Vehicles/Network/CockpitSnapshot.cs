/*
 * Carries the driver's inputs between the network messages and the snapshot buffer of
 * NetworkCockpit. The receiver sets both times when a message arrives; playback then blends
 * neighbouring snapshots through Interpolate.
 */
namespace Quillmar.Vehicles.Network;

/// <summary>The driver's five inputs at a sender's time.</summary>
public struct CockpitSnapshot : ISnapshot<CockpitSnapshot>
{
    public double remoteTime;
    public double localTime;
    public float steering, throttle, brake, handbrake, clutch;

    public double RemoteTime { readonly get => remoteTime; set => remoteTime = value; }
    public double LocalTime { readonly get => localTime; set => localTime = value; }

    /// <summary>Linear blend with t clamped to 0..1; the result carries no times.</summary>
    public static CockpitSnapshot Interpolate(CockpitSnapshot from, CockpitSnapshot to, double t)
    {
        // Clamping first means playback never overshoots: t = 1.5 gives exactly the inputs of to.
        float f = (float)Math.Clamp(t, 0, 1);
        // Steering from -0.5 to 0.5 at t = 0.25 gives -0.25.
        return new CockpitSnapshot
        {
            steering = from.steering + (to.steering - from.steering) * f,
            throttle = from.throttle + (to.throttle - from.throttle) * f,
            brake = from.brake + (to.brake - from.brake) * f,
            handbrake = from.handbrake + (to.handbrake - from.handbrake) * f,
            clutch = from.clutch + (to.clutch - from.clutch) * f,
        };
    }
}
