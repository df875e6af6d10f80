using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Control;

public sealed class SteeringTests
{
    [Theory]
    [InlineData(45f, 1f, 37.57f, 55.01f)]
    [InlineData(-45f, 1f, -55.01f, -37.57f)]
    [InlineData(45f, 0f, 45f, 45f)]
    [InlineData(-30f, 0f, -30f, -30f)]
    [InlineData(45f, 2f, 37.57f, 55.01f)]
    [InlineData(45f, -1f, 45f, 45f)]
    [InlineData(0f, 1f, 0f, 0f)]
    public void AckermannGivesTheInnerWheelTheLargerAngle(float angle, float factor, float left, float right)
    {
        Steering.WheelAngles(angle, 2.5f, -1.5f, factor, out float l, out float r);
        Assert.Equal(left, l, 1);
        Assert.Equal(right, r, 1);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 1f, -45f)]
    [InlineData(-1f, 0f, 1f, 45f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(0f, 0.8f, 30f, 0f)]
    [InlineData(0f, -5f, 0f, 0f)]
    [InlineData(-1f, 3f, 1f, 45f)]
    public void TheSlipAngleIsSignedAboutUp(float x, float y, float z, float degrees)
    {
        Assert.Equal(degrees, Steering.SlipAngle(new Vector3(x, y, z)), 3);
    }

    // The Bugatti: counter-steer 0.8, wheel base 2.71 m, track -1.74 m. Sliding at 3 m/s to the right with 5 m/s forward:
    // slip -30.96 deg, half of it followed (5 of 10 m/s): d = 0.5 x 30.96 x 0.8 = 12.39 deg, R = 12.34 m, wheels 11.59 and 13.29 deg.
    // With 12 m/s forward: slip -14.04 deg, all followed: d = 11.23 deg, wheels 10.57 and 11.97 deg. Backing up: none.
    [Theory]
    [InlineData(3f, 5f, 11.59f, 13.29f)]
    [InlineData(3f, 12f, 10.57f, 11.97f)]
    [InlineData(3f, -5f, 0f, 0f)]
    public void TheFrontWheelsFollowTheSlideWithForwardSpeed(float sideways, float forward, float left, float right)
    {
        using var track = new BugattiTrack();
        track.Driver.Enabled = false;
        track.Cockpit.Steering = 0f;
        track.Body.Velocity = new Vector3(sideways, 0f, forward);

        track.Step();

        Assert.Equal(left, track.Wheel("WheelFL").SteerAngle, 0.3f);
        Assert.Equal(right, track.Wheel("WheelFR").SteerAngle, 0.3f);
    }

    // Worked example on the Bugatti standing still (no counter-steer): 35 degrees at full lock, wheel base 2.71 m,
    // track -1.74 m. Full right: R = 2.71 / tan 35 = 3.870, outer (left) atan(2.71 / 4.740) = 29.76, inner (right)
    // atan(2.71 / 3.000) = 42.09. Half left: R = 2.71 / tan 17.5 = 8.595, inner (left) -19.33, outer (right) -15.98.
    [Theory]
    [InlineData(1f, 29.76f, 42.09f)]
    [InlineData(-0.5f, -19.33f, -15.98f)]
    [InlineData(0f, 0f, 0f)]
    public void TheCockpitsSteeringTurnsTheFrontWheelsWithAckermann(float input, float left, float right)
    {
        using var track = new BugattiTrack();
        track.Driver.Enabled = false;
        track.Body.Velocity = Vector3.Zero;
        track.Cockpit.Steering = input;

        track.Step();

        Assert.Equal(left, track.Wheel("WheelFL").SteerAngle, 0.05f);
        Assert.Equal(right, track.Wheel("WheelFR").SteerAngle, 0.05f);
        Assert.Equal(0f, track.Wheel("WheelRL").SteerAngle);
    }

    [Fact]
    public void TheAxlesAreMeasuredFromTheTemplate()
    {
        using var track = new BugattiTrack();
        var steering = track.Get<Steering>();
        Assert.Equal(-1.74f, steering._trackWidth, 3);
        Assert.Equal(2.71f, steering._wheelBase, 3);
        Assert.NotNull(steering.Axis);
        Assert.NotNull(steering.RearAxis);
    }
}
