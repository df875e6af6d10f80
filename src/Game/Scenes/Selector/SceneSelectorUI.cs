/// <summary>The selection screen: one card per enabled catalogue entry, made from a template under a parent.</summary>
public sealed class SceneSelectorUI : Behaviour
{
    internal Func<Transform, GameObject>? _template;
    internal Transform? _content;
    internal SceneCollection? _sceneCollection;
    /// <summary>Called with each new card (the scene binds its buttons here).</summary>
    internal Action<SceneButton>? _bind;

    protected internal override void Start()
    {
        if (_sceneCollection is null) { Log.Error("SceneCollection is not assigned.", this); return; }
        if (_content is null || _template is null) return;
        for (int i = _content.ChildCount - 1; i >= 0; i--) DestroyImmediate(_content.GetChild(i).GameObject);
        Platform.UI.Selectable? first = null;
        foreach (var info in _sceneCollection.Scenes)
        {
            if (!info.Enabled) continue;
            var card = _template(_content);
            if (card.GetComponent<SceneButton>() is { } button)
            {
                _bind?.Invoke(button);
                button.Initialize(info);
                first ??= info.Singleplayer ? button._singleplayer : button._multiplayer;
            }
            else Log.Error($"The card template {card.Name} carries no SceneButton component.", this);
        }
        // Keyboard and pad players start on the first card's button.
        if (first is not null && Platform.UI.EventSystem.Current is { } events && events.CurrentSelectedGameObject is null)
            events.SetSelectedGameObject(first.GameObject);
    }
}
