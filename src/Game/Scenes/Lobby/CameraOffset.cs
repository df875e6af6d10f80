/// <summary>Marks the lobby camera's offset object; it has no behaviour of its own.</summary>
public sealed class CameraOffset : Behaviour
{
}
