namespace Quillmar.Scenes;

/// <summary>Turns an object (a satellite orbit, the cloud layer) about its own up axis on the game's clock, so the speed bar speeds it up or stops it.</summary>
public sealed class OrbitSpin : Behaviour
{
    internal float _degreesPerSecond = 20f;

    protected internal override void Update() => Transform.Rotate(Vector3.UnitY, _degreesPerSecond * Time.DeltaTime);
}
