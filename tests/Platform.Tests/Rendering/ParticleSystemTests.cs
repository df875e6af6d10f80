/*
 * Runs particle systems on simulated time and compares live counts, ages, positions and draw
 * output with values worked out by hand. MakeSystem supplies a looping-length setup of ten seconds
 * whose particles live ten seconds by default, so in the shorter runs nothing dies and the live
 * count equals the number emitted. Tests then advance the world in steps of 0.01 seconds. Many use
 * rate 0 and Emit, which gives an exact count without depending on emission timing.
 */
using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly TestWorld _world = new();

    /// <summary>
    /// A fixed seed makes random rates and spawn positions repeat from run to run, so the range
    /// checks give the same result.
    /// </summary>
    public ParticleSystemTests() => Platform.Core.Random.InitState(7);

    public void Dispose() => _world.Dispose();

    private static ParticleSystem MakeSystem(MinMaxCurve rate, float lifetime = 10f)
    {
        var go = new GameObject("fx");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.StartLifetime = lifetime;
        ps.Main.Duration = 10f;
        ps.Emission.RateOverTime = rate;
        return ps;
    }

    [Theory]
    [InlineData(10f, 2f, 20, 20)]
    [InlineData(50f, 1f, 50, 50)]
    [InlineData(0f, 3f, 0, 0)]
    public void AConstantRateEmitsRateTimesSeconds(float rate, float seconds, int min, int max)
    {
        var ps = MakeSystem(rate);
        _world.Run(seconds, 0.01f);
        // One particle of slack on either side covers rounding when many small time steps are
        // added up.
        Assert.InRange(ps.ParticleCount, min - 1, max + 1);
    }

    [Fact]
    public void TwoConstantsEmitBetweenTheLowerAndUpperRate()
    {
        var ps = MakeSystem(new MinMaxCurve(10f, 20f));
        _world.Run(4f, 0.01f);
        // Four seconds at 10 to 20 per second give 40 to 80 particles.
        Assert.InRange(ps.ParticleCount, 40, 80);
        // A system that used only the lower rate would emit about 40 and pass the check above, so
        // the bottom of the range is excluded.
        Assert.NotInRange(ps.ParticleCount, 40, 42);
    }

    [Fact]
    public void ACurveRateFollowsTheSystemsTime()
    {
        // 0 per second for the first half of the cycle, 100 in the second half.
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.499f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 1f));
        // The curve is read over the ten-second duration and multiplied by 100, so emission begins
        // at five seconds.
        var ps = MakeSystem(new MinMaxCurve(100f, curve));
        // At 4.9 seconds the normalised time is 0.49, still on the flat zero part of the curve.
        _world.Run(4.9f, 0.01f);
        Assert.InRange(ps.ParticleCount, 0, 1);
        // The clock goes to 6.9 seconds, 1.9 of them past the switch, which makes about 190
        // particles.
        _world.Run(2f, 0.01f);
        Assert.InRange(ps.ParticleCount, 180, 220);
    }

    [Fact]
    public void EmitAddsExactlyTheCountEvenWhenStoppedAndRespectsTheCap()
    {
        var ps = MakeSystem(0f);
        ps.Stop();
        ps.Emit(7);
        Assert.Equal(7, ps.ParticleCount);
        ps.Main.MaxParticles = 10;
        // Only three of these seven fit, because 7 are alive and the cap is 10. The surplus is
        // dropped.
        ps.Emit(7);
        Assert.Equal(10, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void ParticlesDieAtTheirLifetimeAndStopLeavesTheLiveOnesToPlayOut()
    {
        var ps = MakeSystem(100f, lifetime: 0.5f);
        _world.Run(1f, 0.01f);
        // Births and deaths balance at rate times lifetime: 100 * 0.5 = 50.
        Assert.InRange(ps.ParticleCount, 45, 55);
        ps.Stop();
        _world.Run(0.2f, 0.01f);
        // With no new births, 0.2 seconds remove about 20 of the 50, leaving 30.
        Assert.InRange(ps.ParticleCount, 20, 40);
        Assert.True(ps.IsAlive);
        // By now 0.6 seconds have passed since Stop, longer than the 0.5 lifetime, so the last
        // particle is gone.
        _world.Run(0.4f, 0.01f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void ASystemThatPlayedOutWakesForEmitAndForPlay()
    {
        var ps = MakeSystem(100f, lifetime: 0.1f);
        _world.Run(0.2f, 0.01f);
        ps.Stop();
        // Long enough for the 0.1 second particles to expire, which leaves the system idle before
        // it is woken.
        _world.Run(0.5f, 0.01f);
        Assert.False(ps.IsAlive);

        // Emitted while idle: the very next frame ages them.
        ps.Emit(5);
        _world.Step(0.01f);
        Assert.Equal(5, ps.ParticleCount);
        for (int i = 0; i < 5; i++) Assert.Equal(0.01f, ps.Particles[i].Age, 1e-6f);
        _world.Run(0.3f, 0.01f);
        Assert.False(ps.IsAlive);

        ps.Play();
        _world.Run(0.05f, 0.01f);
        // Play resumes the rate of 100 per second, so 0.05 seconds give about 5.
        Assert.InRange(ps.ParticleCount, 3, 7);
    }

    [Fact]
    public void EmissionOffEmitsNothingWhilePlaying()
    {
        var ps = MakeSystem(100f);
        ps.Emission.Enabled = false;
        _world.Run(1f, 0.01f);
        Assert.True(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void WorldParticlesStayBehindAMovingEmitterAndLocalOnesMoveWithIt()
    {
        var world = MakeSystem(0f);
        world.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
        world.Main.StartSpeed = 0f;
        // With no shape and no start speed, particles appear exactly at the emitter and stay put,
        // so any later offset comes from the simulation space alone.
        world.Shape.Enabled = false;
        var local = MakeSystem(0f);
        local.Main.StartSpeed = 0f;
        local.Shape.Enabled = false;
        world.Emit(1);
        local.Emit(1);
        world.Transform.Position = new Vector3(5f, 0f, 0f);
        local.Transform.Position = new Vector3(5f, 0f, 0f);
        _world.Step(0.01f);
        // The emitter has moved to x = 5, but a world-space particle keeps the position where it
        // was born.
        Assert.Equal(Vector3.Zero, world.Particles[0].Position);
        var localRenderer = local.GetComponent<ParticleSystemRenderer>()!;
        // Local particles follow the emitter, which shows in the renderer's world bounds, now
        // centred on x = 5.
        Assert.Equal(5f, localRenderer.Bounds.center.X, 3);
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Cone)]
    [InlineData(ParticleSystemShapeType.Sphere)]
    [InlineData(ParticleSystemShapeType.Box)]
    public void ShapesPlaceParticlesInsideTheirScaledVolume(ParticleSystemShapeType type)
    {
        var ps = MakeSystem(0f);
        ps.Main.StartSpeed = 0f;
        ps.Shape.ShapeType = type;
        ps.Shape.Radius = 1f;
        ps.Shape.Scale = new Vector3(2f, 1f, 1f);
        ps.Shape.Position = new Vector3(0f, 10f, 0f);
        ps.Emit(200);
        float maxX = 0f;
        foreach (var p in ps.Particles)
        {
            // The shape's offset moves the volume to y = 10, and a y scale of 1 leaves it one unit
            // each way. The x scale of 2 allows two units. The extra 0.01 absorbs rounding.
            Assert.InRange(p.Position.Y, 8.99f, 11.01f);
            Assert.InRange(MathF.Abs(p.Position.X), 0f, 2.01f);
            maxX = MathF.Max(maxX, MathF.Abs(p.Position.X));
        }
        // The limits above would also hold if the particles all sat on the axis, so this demands
        // real spread.
        Assert.True(maxX > 0.9f, "the x scale of 2 spreads particles beyond the unit volume's half width");
    }

    [Fact]
    public void ColourAndSizeOverLifetimeScaleTheStartValues()
    {
        var ps = MakeSystem(0f, lifetime: 1f);
        ps.Main.StartColor = new Color(1f, 0.5f, 0.5f, 1f);
        ps.Main.StartSize = 2f;
        ps.ColorOverLifetime.Enabled = true;
        var g = new Gradient();
        g.SetKeys([new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f)],
                  [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f)]);
        ps.ColorOverLifetime.Color = g;
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.Size = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        ps.Emit(1);
        // Half of the one-second lifetime, where alpha has fallen from 1 to 0.5 and the size curve
        // from 1 to 0.5. Start size 2 therefore becomes 1, and green stays 0.5 because the
        // gradient is white.
        _world.Run(0.5f, 0.01f);
        var p = ps.Particles[0];
        Assert.Equal(0.5f, ps.ColorOf(p).a, 1);
        Assert.Equal(0.5f, ps.ColorOf(p).g, 2);
        Assert.Equal(1f, ps.SizeOf(p), 1);
    }

    [Fact]
    public void LiveParticlesAreDrawnAsOneBillboardMeshWithFourCornersEach()
    {
        var backend = new NullRenderBackend();
        RenderSystem.Backend = backend;
        Screen.SetSize(1280, 720);
        new GameObject("cam").AddComponent<Camera>();
        var ps = MakeSystem(0f);
        ps.Transform.Position = new Vector3(0f, 0f, 10f);
        ps.GetComponent<ParticleSystemRenderer>()!.SharedMaterial = new Material("Particles") { Transparent = true, Blend = BlendMode.Additive };
        // Stepped once with no particles to show that an empty system issues no draw.
        _world.Step(0.01f);
        Assert.Equal(0, backend.LastDrawCount);
        ps.Emit(5);
        _world.Step(0.01f);
        Assert.Equal(1, backend.LastDrawCount);
        var frame = RenderSystem.BuildFrame();
        var draw = frame.Views[0].TransparentDraws[0];
        // The mesh may hold more vertices than the live particles use, so only a minimum is
        // checked here. The exact number comes from counting visible corners.
        Assert.True(draw.Mesh.VertexCount >= 20);
        Assert.Equal(5 * 4, CountVisibleCorners(draw.Mesh));
    }

    /// <summary>
    /// Counts vertices with a non-zero second UV, which tells the corners of live particles from
    /// unused vertices in the same mesh.
    /// </summary>
    private static int CountVisibleCorners(Mesh mesh)
    {
        int n = 0;
        foreach (var uv2 in mesh.Uv2) if (uv2 != Vector2.Zero) n++;
        return n;
    }
}
