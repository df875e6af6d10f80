/// <summary>One of the editor's views: told when a presentation starts, the layer presented (or none), and when it ends.</summary>
public abstract class IView : Behaviour
{
    public virtual void PresentationStart() { }
    public virtual void Present(ModelBase? model) { }
    public virtual void PresentationEnd() { }
}
