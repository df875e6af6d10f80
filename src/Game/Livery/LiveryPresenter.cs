/// <summary>Hands the selected layer to the editor's views, in order.</summary>
public sealed class LiveryPresenter : Behaviour
{
    internal LiveryController? _models;
    internal IView[] _views = [];

    public ModelBase? Selected => _models?.Selected;

    protected internal override void Start()
    {
        _models ??= FindFirstObjectByType<LiveryController>();
        if (_models is null)
        {
            Log.Error("LiveryController not found");
            return;
        }
        var first = _models.GetComponentInChildren<ModelBase>(true);
        InternalPresent(first);
        _models.OnModelSelected.AddListener(InternalPresent);
    }

    /// <summary>Selects the layer through the controller, whose selection event presents it.</summary>
    public void Present(ModelBase? model)
    {
        if (_models is null || ReferenceEquals(model, _models.Selected)) return;
        _models.Select(model);
    }

    private void InternalPresent(ModelBase? model)
    {
        foreach (var v in _views) v.PresentationStart();
        foreach (var v in _views) v.Present(model);
        foreach (var v in _views) v.PresentationEnd();
    }
}
