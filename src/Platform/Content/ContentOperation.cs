using System.Collections;
using Platform.Core;

namespace Platform.Content;

/// <summary>A content routine advanced once per frame; nested routines run inline, and a throw fails its handle.</summary>
internal sealed class ContentOperation(ContentHandle handle, IEnumerator routine)
{
    private readonly Stack<IEnumerator> _stack = new([routine]);

    public ContentHandle Handle { get; } = handle;

    /// <summary>Runs to the next wait; false once the routine has ended.</summary>
    public bool Step()
    {
        while (_stack.Count > 0)
        {
            bool moved;
            try { moved = _stack.Peek().MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e);
                Handle.Fail($"{Handle.Description} failed: {e.Message}");
                return false;
            }
            if (!moved) { _stack.Pop(); continue; }
            if (_stack.Peek().Current is IEnumerator nested) { _stack.Push(nested); continue; }
            return true;
        }
        return false;
    }
}
