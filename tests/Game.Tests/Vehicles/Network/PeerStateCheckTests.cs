/*
 * Checks that state read from a peer is refused with NetworkReadException when it is non-finite,
 * far out of range or has no usable rotation, and is clamped or normalised otherwise. Floats
 * writes raw values in reading order: a body state takes 13, namely position, rotation as x, y, z,
 * w, velocity and three more.
 */
using Platform.Networking;
using Quillmar.Vehicles.Network;

namespace Game.Tests.Vehicles.Network;

public sealed class PeerStateCheckTests
{
    private static NetworkReader Floats(params float[] values)
    {
        var w = new NetworkWriter();
        foreach (var v in values) w.WriteFloat(v);
        return new NetworkReader(w.ToArray());
    }

    [Theory]
    [InlineData(float.NaN, 0f)]          // position
    [InlineData(0f, float.PositiveInfinity)] // velocity
    [InlineData(200_000f, 0f)]           // far outside the world
    public void ABodyStateWithNonsenseIsRefused(float x, float vx)
        => Assert.Throws<NetworkReadException>(() => NetworkRigidbody.ReadState(Floats(x, 0f, 0f, 0f, 0f, 0f, 1f, vx, 0f, 0f, 0f, 0f, 0f)));

    [Fact]
    public void AZeroRotationIsRefusedAndOthersAreNormalised()
    {
        // A zero quaternion has no length to divide by, while (0, 0, 0, 2) below scales to the
        // identity.
        Assert.Throws<NetworkReadException>(() => NetworkRigidbody.ReadState(Floats(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f)));
        var s = NetworkRigidbody.ReadState(Floats(1f, 2f, 3f, 0f, 0f, 0f, 2f, 4f, 5f, 6f, 0f, 1f, 0f));
        Assert.Equal(Quaternion.Identity, s.rotation);
        Assert.Equal(new Vector3(4f, 5f, 6f), s.velocity);
    }

    [Fact]
    public void InputsAreClampedToTheirRangesAndNonFiniteOnesRefused()
    {
        var s = NetworkCockpit.ReadInputs(Floats(-3f, 7f, -1f, 0.5f, 2f));
        // Steering runs from −1 to 1 and the other four from 0 to 1, so 7 becomes 1 and a brake of
        // −1 becomes 0.
        Assert.Equal((-1f, 1f, 0f, 0.5f, 1f), (s.steering, s.throttle, s.brake, s.handbrake, s.clutch));
        Assert.Throws<NetworkReadException>(() => NetworkCockpit.ReadInputs(Floats(0f, float.NaN, 0f, 0f, 0f)));
    }
}
