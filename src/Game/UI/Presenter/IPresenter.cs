namespace Quillmar.UI.Presenter;

/// <summary>A view that is handed a set of objects to show, one at a time, between a begin and an end.</summary>
public interface IPresenter
{
    void BeginPresentation();

    void PresentObject(object obj);

    void EndPresentation();
}
