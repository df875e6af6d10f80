/*
 * Checks that an effect's named inputs reach the particle system beneath it, and that particles
 * appear only after Play. Inputs are set by name on the effect and applied by the asset's bind
 * callback while the world runs.
 */
using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests.Rendering;

public sealed class VisualEffectTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The lifetime of 10 seconds outlasts every run here, so the number of living particles equals
    /// the number emitted.
    /// </summary>
    private static VisualEffectAsset Exhaust() => new VisualEffectAsset("exhaust",
            build: ps => { ps.Main.StartLifetime = 10f; ps.Main.Duration = 10f; },
            bind: (fx, ps) =>
            {
                ps.Emission.RateOverTime = 100f * fx.GetFloat("EmissionRate");
                ps.Shape.Scale = fx.GetBool("Oval") ? new Vector3(2f, 1f, 1f) : Vector3.One;
            })
        .WithFloat("EmissionRate", 0f)
        .WithBool("Oval", false);

    [Fact]
    public void NamedInputsDriveTheParticlesUnderneath()
    {
        var fx = new GameObject("pipe").AddComponent<VisualEffect>();
        fx.VisualEffectAsset = Exhaust();
        Assert.True(fx.HasFloat("EmissionRate"));
        Assert.True(fx.HasBool("Oval"));
        Assert.False(fx.HasFloat("Nope"));
        fx.Play();
        fx.SetFloat("EmissionRate", 0.5f);
        fx.SetBool("Oval", true);
        // A rate of 100 × 0.5 = 50 a second over 2 seconds gives about 100 particles; the range
        // allows for rounding at the steps.
        _world.Run(2f, 0.01f);
        Assert.InRange(fx.AliveParticleCount, 95, 105);
        Assert.Equal(new Vector3(2f, 1f, 1f), fx.ParticleSystem!.Shape.Scale);
        Assert.Same(fx.Transform, fx.ParticleSystem.Transform.Parent);

        fx.Stop();
        int before = fx.AliveParticleCount;
        // Stopping ends emission but leaves living particles alone, so the count neither grows nor
        // falls.
        _world.Run(1f, 0.01f);
        Assert.Equal(before, fx.AliveParticleCount);
    }

    [Fact]
    public void WithoutPlayNothingIsEmitted()
    {
        var fx = new GameObject("pipe").AddComponent<VisualEffect>();
        fx.VisualEffectAsset = Exhaust();
        fx.SetFloat("EmissionRate", 1f);
        _world.Run(1f, 0.01f);
        Assert.Equal(0, fx.AliveParticleCount);
    }
}
