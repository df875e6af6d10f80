namespace Quillmar.Pellux.Dragway;

public abstract partial class DragDriver
{
    /// <summary>One state of the driver, stepped every frame and every physics step.</summary>
    public abstract class State
    {
        protected State(DragDriver root) => Root = root;

        public DragDriver Root { get; }

        public virtual void Update() { }

        public virtual void FixedUpdate() { }
    }
}
