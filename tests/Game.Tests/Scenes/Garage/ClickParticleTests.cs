/*
 * Checks that a left click starts the particle effect and moves it to the pointer, using a
 * simulated mouse in a test world.
 */
using Platform.Input;
using Platform.Rendering;
using Platform.Testing;

namespace Game.Tests.Scenes.Garage;

public sealed class ClickParticleTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AClickMovesTheEffectUnderThePointerAndPlaysIt()
    {
        var (click, particles) = _world.Build(() =>
        {
            var effect = new GameObject("Sparkles").AddComponent<ParticleSystem>();
            // With play on awake left on, the effect could run without a click and the later check
            // would prove nothing.
            effect.Main.PlayOnAwake = false;
            var c = new GameObject("Garage").AddComponent<ClickParticle>();
            c._particle = effect;
            return (c, effect);
        });
        _world.Step();
        Assert.False(particles.IsPlaying);

        _world.Mouse.SetPosition(new Vector2(300, 200));
        _world.Mouse.SetButton(MouseButton.Left, true);
        _world.Step();
        Assert.True(particles.IsPlaying);
        // The mouse counts y from the top and the effect from the bottom, so 200 becomes
        // Screen.Height - 200.
        Assert.Equal(new Vector3(300, Screen.Height - 200, 0), particles.Transform.LocalPosition);
    }
}
