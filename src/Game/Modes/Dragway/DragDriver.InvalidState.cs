namespace Quillmar.Pellux.Dragway;

public abstract partial class DragDriver
{
    /// <summary>A false start or a stalled run.</summary>
    public sealed class InvalidState(DragDriver root) : EndState(root, root._onInvalid);
}
