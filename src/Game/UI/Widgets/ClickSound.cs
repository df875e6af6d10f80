/*
 * A pointer click passes the manual and interactable checks, picks the in or out clip, and goes to
 * Play, which finds or creates the audio source for that clip. The sources and the two default
 * clips are static, so all instances share them, and a reset hook empties them together. Start
 * fills in clips that were not assigned, so it has to run before a click can use the defaults.
 */
using Platform.Audio;
using Platform.UI;

namespace Game.UI;

/// <summary>Plays a click on a shared pool of sources, one per clip, so a repeated click restarts rather than layers.</summary>
public sealed class ClickSound : Behaviour, IPointerClickHandler
{
    internal static readonly List<AudioSource> _audioSources = new();
    internal static AudioClip? defaultClickIn;
    internal static AudioClip? defaultClickOut;

    /// <summary>
    /// Static fields would otherwise carry their contents over a reset; a static constructor
    /// registers the hook just once.
    /// </summary>
    static ClickSound() => EngineLoop.AddResetHook(() =>
    {
        _audioSources.Clear();
        defaultClickIn = null;
        defaultClickOut = null;
    });

    internal bool _invert;
    internal AudioClip? _clickIn;
    internal AudioClip? _clickOut;
    internal Selectable? _target;
    internal bool _manualClicks;

    public bool ManualClicks
    {
        get => _manualClicks;
        set => _manualClicks = value;
    }

    protected internal override void Start()
    {
        // Runs even when this component has clips of its own; while a default is still missing,
        // later instances try the load again and log again.
        if (defaultClickIn is null || defaultClickOut is null)
        {
            defaultClickIn ??= Resources.Load<AudioClip>("Sounds/Click In");
            defaultClickOut ??= Resources.Load<AudioClip>("Sounds/Click Out");
            if (defaultClickIn is null)
                Log.Error("ClickSound: Click In sound not found, please add a sound to the ClickSound component or add a sound to the Resources/Sounds folder with the name 'Click In'", this);
            if (defaultClickOut is null)
                Log.Error("ClickSound: Click Out sound not found, please add a sound to the ClickSound component or add a sound to the Resources/Sounds folder with the name 'Click Out'", this);
        }
        _clickIn ??= defaultClickIn;
        _clickOut ??= defaultClickOut;
        _target = GetComponent<Selectable>();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_manualClicks) return;
        // A click on a disabled control stays silent. With no Selectable, or one already
        // destroyed, there is nothing to ask and the sound plays.
        if (_target is not null && Object.Exists(_target) && !(_target.Interactable && CanvasGroupsAllow(_target.Transform))) return;
        // A Toggle decides by its IsOn as read during this click and _invert is ignored; for other
        // targets _invert alone decides.
        bool outSound = _target is Toggle toggle ? toggle.IsOn : _invert;
        if (outSound) PlayClickOut();
        else PlayClickIn();
    }

    // Every group up the tree counts, whatever its ignore-parent setting says.
    private static bool CanvasGroupsAllow(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            var group = t.GetComponent<CanvasGroup>();
            // One enabled, non-interactable group at any level is enough to block; disabled groups
            // are passed over.
            if (group is not null && group.IsActiveAndEnabled && !group.Interactable) return false;
        }
        return true;
    }

    /// <summary>
    /// Calling this directly skips the ManualClicks and interactable checks, which sit in
    /// OnPointerClick.
    /// </summary>
    public void PlayClickIn() => Play(_clickIn);

    public void PlayClickOut() => Play(_clickOut);

    private static void Play(AudioClip? clip)
    {
        if (clip is null) return;
        AudioSource? source = null;
        // Sources are matched by clip reference, not by name, and destroyed ones are skipped so
        // that a new one gets made.
        foreach (var s in _audioSources)
            if (Object.Exists(s) && ReferenceEquals(s.Clip, clip)) { source = s; break; }
        if (source is null)
        {
            var go = new GameObject(clip.Name);
            // The pool outlives scenes, so its objects must too; this also lets a click finish
            // while its scene unloads.
            Object.DontDestroyOnLoad(go);
            source = go.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = clip;
            _audioSources.Add(source);
        }
        source.Play();
    }
}
