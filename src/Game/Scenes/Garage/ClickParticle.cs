using Platform.Input;
using Platform.Rendering;

/// <summary>Bursts a particle effect where the player taps or clicks on the garage screen.</summary>
public sealed class ClickParticle : Behaviour
{
    internal ParticleSystem? _particle;

    protected internal override void Update()
    {
        var mouse = Mouse.Current;
        if (_particle is null || mouse is null || !mouse.WasPressedThisFrame(MouseButton.Left)) return;
        // Canvas space counts y up from the bottom of the screen; the pointer counts it down from the top.
        var p = mouse.Position;
        _particle.Transform.LocalPosition = new Vector3(p.X, Screen.Height - p.Y, 0f);
        _particle.Play();
    }
}
