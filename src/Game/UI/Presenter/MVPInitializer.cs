/*
 * Waits a frame after Start, then finds the selector and presenter, shows the current selection
 * and passes on each later one that the selector's Finish raises.
 */
using System.Collections;

namespace Quillmar.Categories.UI;

/// <summary>Connects the scene's model selector to its presenter once the scene has started.</summary>
public sealed class MVPInitializer : Behaviour
{
    internal Presenter? _presenter;

    protected internal override void Start() => StartCoroutine(Connect());

    private IEnumerator Connect()
    {
        yield return null;
        var selector = Object.FindFirstObjectByType<ModelSelector>();
        _presenter = Object.FindFirstObjectByType<Presenter>();
        if (selector is null || _presenter is null)
        {
            Log.Error($"MVPInitializer '{Name}' needs an active ModelSelector and an active Presenter in the loaded scenes; nothing is presented.", this);
            yield break;
        }
        // Presented directly, since a Finish raised before the subscription below would not have
        // reached the presenter.
        _presenter.PresentObjects(selector.Models);
        selector.OnUpdated += UpdatePresenter;
    }

    public void UpdatePresenter(Object[] models) => _presenter?.PresentObjects(models);
}
