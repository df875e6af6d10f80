using Platform.UI;
using Quillmar.Categories.UI;
using Quillmar.UI.Presenter;

namespace Quillmar.Mods.UI;

/// <summary>Lists a group's mods as buttons (groups first, then by key); a button presents its mod to every view.</summary>
public sealed class ModGroupPresenter : Behaviour, IPresenter
{
    /// <summary>The list button of each kind of mod: a button on its root and a text below it.</summary>
    [Serializable]
    public sealed class TemplatesCollection
    {
        public Prefab? GroupTemplate;
        public Prefab? ColorTemplate;
        public Prefab? IntTemplate;
        public Prefab? DefaultTemplate;
    }

    internal Presenter? _presenter;
    internal RectTransform? _content;
    internal Text? _path;
    internal TemplatesCollection _templates = new();
    internal ITextProvider? _textProvider;

    public void BeginPresentation()
    {
        if (_content is not null) StageButtons.Clear(_content);
        GameObject.SetActive(false);
    }

    public void PresentObject(object obj)
    {
        if (obj is not ModGroup group) return;
        if (_content is not null)
            foreach (var mod in Ordered(group.Mods))
            {
                var template = TemplateFor(mod);
                if (template is null) continue;
                var item = template.Instantiate(_content);
                if (item.GetComponentInChildren<Text>(true) is { } text) text.Value = _textProvider?.ProcessText(mod.Key) ?? mod.Key;
                var shown = mod;
                item.GetComponent<Button>()?.OnClick.AddListener(() => _presenter?.PresentObjects(new object[] { shown }));
            }
        GameObject.SetActive(true);
        if (_path is not null) _path.Value = group.Path.Replace("/", " / ", StringComparison.Ordinal);
    }

    public void EndPresentation() { }

    /// <summary>The first mod of each key, groups first, the rest in ordinal order of their keys.</summary>
    public static List<IMod> Ordered(IEnumerable<IMod> mods)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var first = mods.Where(m => seen.Add(m.Key)).ToList();
        var groups = first.Where(m => m is IModGroup);
        var others = first.Where(m => m is not IModGroup).OrderBy(m => m.Key, StringComparer.Ordinal);
        return groups.Concat(others).ToList();
    }

    private Prefab? TemplateFor(IMod mod) => mod switch
    {
        IModGroup => _templates.GroupTemplate,
        IColorMod => _templates.ColorTemplate,
        IIntMod or IFloatMod => _templates.IntTemplate,
        _ => _templates.DefaultTemplate,
    };
}
