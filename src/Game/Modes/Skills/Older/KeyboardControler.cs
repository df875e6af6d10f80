namespace Quillmar.Game;

/// <summary>A placeholder the older scenes still carry; it does nothing.</summary>
public sealed class KeyboardControler : Behaviour
{
}
