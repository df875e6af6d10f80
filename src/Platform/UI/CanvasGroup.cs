using Platform.Core;

namespace Platform.UI;

/// <summary>Fades, disables and lets the pointer through a whole subtree of interface elements.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    static CanvasGroup() => EngineLoop.AddResetHook(() => Version = 0);

    /// <summary>Bumped whenever any group's settings or presence change, so selectables refresh their state.</summary>
    internal static int Version;

    /// <summary>Opacity multiplied into every graphic below, 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    /// <summary>When cleared, no selectable below can be used.</summary>
    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable != value) { _interactable = value; Version++; } }
    }

    /// <summary>When cleared, the pointer passes through every graphic below.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set { if (_blocksRaycasts != value) { _blocksRaycasts = value; Version++; } }
    }

    /// <summary>When set, groups above this one have no effect on its subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set { if (_ignoreParentGroups != value) { _ignoreParentGroups = value; Version++; } }
    }

    /// <summary>False when an enabled group on the object or an ancestor (up to one that ignores its parents) is not interactable.</summary>
    public static bool AllowsInteraction(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var list = t.GameObject.Components;
            bool stop = false;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g._interactable) return false;
                if (g._ignoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return true;
    }

    protected internal override void OnEnable() => Version++;
    protected internal override void OnDisable() => Version++;
}
