/*
 * Keeps a row of buttons in step with a shared list of controller names. Awake finds and hides the
 * template, OnEnable registers for list changes and builds one copy per name, and a change
 * destroys the copies and builds them afresh. Clicking a copy raises _onSelected with its name.
 * OnDisable unregisters and removes the buttons.
 */
using Platform.Events;
using Platform.SharedValues;
using Platform.UI;

/// <summary>One button per named controller, copied from the child "Template"; picking one names it.</summary>
public sealed class ControllersList : Behaviour
{
    internal ValueList<string>? _controllers;
    internal GameEvent<string> _onSelected = new();
    internal GameEvent _onNoneSelected = new();
    internal readonly List<GameObject> _instances = new();
    internal GameObject? _template;

    /// <summary>
    /// The list registered with in OnEnable, so that OnDisable unregisters from that one even if
    /// _controllers has been reassigned.
    /// </summary>
    private ValueList<string>? _listeningTo;

    protected internal override void Awake()
    {
        _template = Transform.Find("Template")?.GameObject;
        if (_template is null)
        {
            Log.Error($"{Name}: the controllers list has no child named \"Template\".", this);
            return;
        }
        _template.SetActive(false);
    }

    protected internal override void OnEnable()
    {
        if (_controllers is null || _template is null) return;
        _listeningTo = _controllers;
        _controllers.Added.Register(OnChanged);
        _controllers.Removed.Register(OnChanged);
        // A cleared list must not leave its old buttons behind.
        _controllers.Cleared.Register(Rebuild);
        Build();
        // Enabling announces the first name as selected, or that there is none. Later rebuilds
        // raise neither event, so a change to the list leaves the selection to the listeners.
        if (_controllers.Count > 0) _onSelected.Invoke(_controllers[0]);
        else _onNoneSelected.Invoke();
    }

    protected internal override void OnDisable()
    {
        if (_listeningTo is not null)
        {
            _listeningTo.Added.Unregister(OnChanged);
            _listeningTo.Removed.Unregister(OnChanged);
            _listeningTo.Cleared.Unregister(Rebuild);
            _listeningTo = null;
        }
        DestroyButtons();
    }

    private void OnChanged(string _) => Rebuild();

    private void Rebuild()
    {
        DestroyButtons();
        Build();
    }

    private void Build()
    {
        // Not null here: OnEnable returns before registering or building when the template or the
        // list is missing.
        var template = _template!;
        var parent = template.Transform.Parent;
        foreach (var name in _controllers!)
        {
            var copy = Instantiate(template, parent);
            _instances.Add(copy);
            // The template is inactive and so is its copy, which has to be switched on to show.
            copy.SetActive(true);
            copy.Name = name;
            var label = copy.GetComponentInChildren<Text>(includeInactive: true);
            if (label is not null) label.Value = name;
            var button = copy.GetComponent<Button>();
            string picked = name;
            button?.OnClick.AddListener(() => _onSelected.Invoke(picked));
        }
    }

    private void DestroyButtons()
    {
        foreach (var button in _instances) Destroy(button);
        _instances.Clear();
    }
}
