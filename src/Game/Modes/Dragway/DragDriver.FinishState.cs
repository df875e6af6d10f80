namespace Quillmar.Pellux.Dragway;

public abstract partial class DragDriver
{
    /// <summary>Past the deciding mark.</summary>
    public sealed class FinishState(DragDriver root) : EndState(root, root._onFinished);
}
