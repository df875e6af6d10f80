/*
 * Collects the mods under a target object and presents one at a time to a set of views. Setting
 * Target or enabling the component rebuilds the list; Index, Next, Previous and Select move within
 * it. Each path ends in Present, which updates views and title and then raises the events.
 */
using System.Text.RegularExpressions;
using Platform.Events;
using Platform.UI;
using Quillmar.UI.Presenter;

namespace Quillmar.Mods.UI;

/// <summary>Steps through a car's mods whose paths match its filters, one at a time, with a localised title.</summary>
public sealed class ModsPresenter : Behaviour
{
    public const string NoMods = "No mods found";

    internal Text? _title;
    internal string[] _filters = [];
    internal int _index;
    internal bool _includeGroups;
    internal ITextProvider? _textProvider;
    internal IPresenter?[] _presenters = [];
    internal GameEvent<int> _onIndexChanged = new();
    internal GameEvent<string> _onSelected = new();
    internal GameEvent<int> _onCountChanged = new();
    internal GameObject? _target;
    internal IMod[] _mods = [];

    public GameObject? Target
    {
        get => _target;
        set
        {
            _target = value;
            UpdateTarget();
        }
    }

    public int Index
    {
        get => _index;
        set
        {
            // At the last of 3 mods Next asks for 3 and gets 2, which is presented again. The
            // inner Max keeps the upper bound at 0 for an empty list.
            _index = Math.Clamp(value, 0, Math.Max(_mods.Length - 1, 0));
            Present();
        }
    }

    public IReadOnlyList<IMod> Mods => _mods;

    public void Next() => Index = _index + 1;

    public void Previous() => Index = _index - 1;

    /// <summary>Shows the first mod whose path the pattern matches, or the first mod.</summary>
    public void Select(string filter)
    {
        var regex = new Regex((filter ?? "").Trim(), RegexOptions.CultureInvariant);
        // FindIndex gives -1 without a match, which the next line turns into 0.
        int found = Array.FindIndex(_mods, m => regex.IsMatch(m.Path));
        Index = Math.Max(found, 0);
    }

    protected internal override void OnEnable() => UpdateTarget();

    private void UpdateTarget()
    {
        if (_target is null) return;
        // A blank filter matches every path, while an empty filter array matches none. Patterns
        // match anywhere in a path, so "engine" also accepts "engine/stage".
        var patterns = _filters.Select(f => new Regex((f ?? "").Trim(), RegexOptions.CultureInvariant)).ToArray();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // The key test comes last, so a mod rejected by an earlier test does not use up its key.
        // Of several mods with one key the first is kept.
        _mods = _target.GetComponentsInChildren<IMod>()
            .Where(m => _includeGroups || m is not IModGroup)
            .Where(m => patterns.Any(p => p.IsMatch(m.Path)))
            .Where(m => seen.Add(m.Key))
            .ToArray();
        _onCountChanged.Invoke(_mods.Length);
        // The position survives a change of target where it can: index 4 becomes 2 in a list of 3.
        _index = Math.Clamp(_index, 0, Math.Max(_mods.Length - 1, 0));
        Present();
    }

    private void Present()
    {
        if (_mods.Length == 0)
        {
            if (_title is not null) _title.Value = NoMods;
            // Without mods the views are left as they are and neither the index nor the selection
            // event is raised.
            return;
        }
        var mod = _mods[_index];
        foreach (var view in _presenters)
        {
            if (view is null) continue;
            view.BeginPresentation();
            view.PresentObject(mod);
            view.EndPresentation();
        }
        if (_title is not null) _title.Value = _textProvider is null ? mod.Key : _textProvider.ProcessText(mod.Path);
        _onIndexChanged.Invoke(_index);
        _onSelected.Invoke(mod.Key);
    }
}
