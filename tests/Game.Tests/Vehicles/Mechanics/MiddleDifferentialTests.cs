/*
 * Checks how a middle differential shares torque, inertia and speed between a front and a rear
 * output. Each test calls Build, which wires one differential to two recording outputs on the same
 * object, then drives it or queries it and compares the results with the chosen distribution.
 * Torque goes out through TorqueUpdate and speed comes back through RpmUpdate, so a test that
 * needs both calls them in that order.
 */
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Mechanics;

public sealed class MiddleDifferentialTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private (MiddleDifferential centre, RecordingOutput front, RecordingOutput rear) Build(float rearDistribution, bool withFront = true)
    {
        return _world.Build(() =>
        {
            var go = new GameObject("Centre");
            var centre = go.AddComponent<MiddleDifferential>();
            centre._rearDistribution = rearDistribution;
            var front = go.AddComponent<RecordingOutput>();
            var rear = go.AddComponent<RecordingOutput>();
            centre._frontOutput = withFront ? front : null;
            centre._rearOutput = rear;
            return (centre, front, rear);
        });
    }

    [Fact]
    public void AnEvenDistributionSplitsTheTorqueEvenly()
    {
        var (centre, front, rear) = Build(0.5f);

        centre.TorqueUpdate(0.02f, 400f, 0.3f);

        Assert.Equal(front.LastTorque, rear.LastTorque, 5);
        Assert.Equal(200f, front.LastTorque, 1);
        Assert.Equal(front.LastInertia, rear.LastInertia, 5);
        Assert.Equal(0.5f, centre.FrontRatio);
        Assert.Equal(0.5f, centre.RearRatio);
    }

    [Fact]
    public void AllToTheRearLeavesTheFrontWithoutTorqueOrInertia()
    {
        var (centre, front, rear) = Build(1f);

        centre.TorqueUpdate(0.02f, 400f, 0.3f);

        Assert.Equal(0f, front.LastTorque);
        Assert.Equal(0f, front.LastInertia);
        Assert.Equal(400f, rear.LastTorque, 1);
    }

    [Fact]
    public void AStarvedSideWithoutOutputKeepsItsSpeedInsteadOfTurningNaN()
    {
        var (centre, _, rear) = Build(1f, withFront: false);
        rear.ReturnRpm = 900f;

        centre.TorqueUpdate(0.02f, 400f, 0.3f);
        // The front gets 0 torque and 0 inertia here, and 0 / 0 would be NaN. Its speed stays 0
        // with a weight of 0, so the result is the rear's 900 alone.
        float rpm = centre.RpmUpdate(0.02f, 0.3f);

        Assert.True(float.IsFinite(rpm));
        Assert.Equal(900f, rpm, 0);
        Assert.Equal(0f, centre.FrontOutputValues.angularVelocity);
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0.5f)]
    public void ADistributionOutsideZeroToOneIsReportedAndClamped(float given, float used)
    {
        var (centre, _, _) = Build(given);

        // Only Build has run at this point, so the report is made while the object is built and
        // not at the first torque update. NaN falls back to an even split.
        Assert.Contains(_world.Errors, e => e.Contains("rear distribution"));
        Assert.Equal(used, centre.RearRatio);
    }

    [Fact]
    public void RatioSpeedAndInertiaBlendBothAxles()
    {
        var (centre, front, rear) = Build(0.25f);
        front.SpeedPerRpm = 2f;
        rear.SpeedPerRpm = 4f;

        Assert.Equal(2f * 0.75f + 4f * 0.25f, centre.RpmToSpeed(1f), 5);
        Assert.Equal(1f, centre.GetRatio(), 5);
        float half = 0.025f;
        // Each axle is weighted by its ratio squared, 0.25² = 0.0625 rear and 0.75² = 0.5625
        // front, and half is added once more on its own: 1.025 × 0.625 + 0.025 = 0.665625.
        Assert.Equal((half + 1f) * 0.0625f + half + (half + 1f) * 0.5625f, centre.QueryInertia(1f), 5);
    }
}
