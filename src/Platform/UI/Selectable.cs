/*
 * Keeps a list of the enabled controls and works out how each one should look from its flags.
 * Pointer and selection handlers only flip a flag and then call EvaluateAndTransition, which reads
 * CurrentSelectionState and calls DoStateTransition when the state differs from the one shown.
 * RefreshStates runs the same check over the list, which catches changes that reach a control
 * without an event, such as a canvas group being switched. Moves go from OnMove through the
 * FindSelectableOn methods to either a given neighbour or a scored search of the list. OnEnable
 * and OnDisable must run in pairs, because they own the list entry and reset the flags.
 */
using Platform.Core;

namespace Platform.UI;

/// <summary>
/// Base of the controls: an interactable flag (also cleared by any non-interactable canvas group above), a visual
/// state with colour-tint or sprite-swap transitions, and navigation to neighbours found automatically or given.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class Selectable : Behaviour, IMoveHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>How a state change shows.</summary>
    public enum TransitionKind { None = 0, ColorTint = 1, SpriteSwap = 2 }

    /// <summary>
    /// OnEnable adds and OnDisable removes, so list order is enable order. FirstInteractable takes
    /// the first match, and FindSelectable keeps the earlier entry on a tie.
    /// </summary>
    private static readonly List<Selectable> s_all = new();

    /// <summary>
    /// Static state outlives an engine reset, so the hook empties the list; otherwise controls from
    /// before the reset would still be searched and refreshed.
    /// </summary>
    static Selectable() => EngineLoop.AddResetHook(() => s_all.Clear());

    private bool _interactable = true;
    private TransitionKind _transition = TransitionKind.ColorTint;
    private ColorBlock _colors = ColorBlock.Default;
    private SpriteState _spriteState;
    private Navigation _navigation = Navigation.Default;
    private Graphic? _targetGraphic;
    private bool _pointerInside, _pointerDown, _hasSelection;
    /// <summary>
    /// Minus one equals no real state, so it means that nothing has been shown yet: the next
    /// evaluation can't be skipped, and it runs without a fade.
    /// </summary>
    private SelectionState _shownState = (SelectionState)(-1);
    /// <summary>
    /// Cached canvas group answer for IsInteractable. It holds only while both the group version
    /// and the direct parent are the ones recorded here.
    /// </summary>
    private int _groupVersion = -1;
    private Transform? _groupParent;
    private bool _groupsAllow = true;

    /// <summary>Every enabled selectable, in the order they were enabled.</summary>
    public static IReadOnlyList<Selectable> AllSelectables => s_all;

    /// <summary>Whether the control reacts; disabled ones show the disabled state.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // The flag is already stored at this point, so a state evaluated while the selection
            // is being cleared comes out as Disabled.
            if (!value && EventSystem.Current is { } es && ReferenceEquals(es.CurrentSelectedGameObject, GameObject)) es.SetSelectedGameObject(null);
            EvaluateAndTransition(false);
        }
    }

    public TransitionKind Transition
    {
        get => _transition;
        // Forced, because the state itself is unchanged and an ordinary evaluation would return
        // before applying the new look.
        set { if (_transition != value) { _transition = value; EvaluateAndTransition(true); } }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set { if (_colors != value) { _colors = value; EvaluateAndTransition(true); } }
    }

    public SpriteState SpriteState
    {
        get => _spriteState;
        // There is no equality check here, so each assignment reapplies the current state.
        set { _spriteState = value; EvaluateAndTransition(true); }
    }

    public Navigation Navigation
    {
        get => _navigation;
        // Read only when a move, a press or a search happens, so a change needs no new evaluation.
        set => _navigation = value;
    }

    /// <summary>The graphic that shows the state (usually the control's background image).</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set { if (!ReferenceEquals(_targetGraphic, value)) { _targetGraphic = value; EvaluateAndTransition(true); } }
    }

    /// <summary>The target graphic as an image, for sprite swaps.</summary>
    public Image? Image
    {
        get => _targetGraphic as Image;
        set => TargetGraphic = value;
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    protected bool IsPointerInside => _pointerInside;
    protected bool IsPointerDown => _pointerDown;
    protected bool HasSelection => _hasSelection;

    /// <summary>Interactable and not switched off by a canvas group above.</summary>
    public virtual bool IsInteractable()
    {
        // The own flag is tested first, so a control that is switched off skips the group lookup
        // and leaves the cache as it was.
        if (!_interactable) return false;
        // The parent is compared as well as the version, since moving the control under another
        // parent can put it below different groups.
        if (_groupVersion != CanvasGroup.Version || !ReferenceEquals(_groupParent, Transform.Parent))
        {
            _groupVersion = CanvasGroup.Version;
            _groupParent = Transform.Parent;
            _groupsAllow = CanvasGroup.AllowsInteraction(Transform);
        }
        return _groupsAllow;
    }

    /// <summary>The state the control shows now.</summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            // The order of the tests is the priority. A selected control that is held down shows
            // Pressed, and goes back to Selected on release, even with the pointer over it.
            // Pressed doesn't depend on the pointer being inside, so dragging off keeps it until
            // OnPointerUp.
            if (!IsInteractable()) return SelectionState.Disabled;
            if (_pointerDown) return SelectionState.Pressed;
            if (_hasSelection) return SelectionState.Selected;
            if (_pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Makes this the event system's selected object.</summary>
    public virtual void Select()
    {
        var es = EventSystem.Current;
        // Gives up quietly when there is no event system, or when it reports a selection already
        // under way, so a select handler can't start a nested one.
        if (es is null || es.AlreadySelecting) return;
        es.SetSelectedGameObject(GameObject);
    }

    internal static Selectable? FirstInteractable()
    {
        for (int i = 0; i < s_all.Count; i++)
        {
            var s = s_all[i];
            // Controls with navigation mode None are passed over here, as they are in
            // FindSelectable.
            if (s.IsActiveAndEnabled && s.IsInteractable() && s._navigation.NavigationMode != Navigation.Mode.None) return s;
        }
        return null;
    }

    // Canvas groups and other outside changes show up here once per frame.
    internal static void RefreshStates()
    {
        // Cheap when nothing changed, as an unforced evaluation stops once the state matches.
        // Indexing also tolerates a transition that enables or disables a control, where foreach
        // would throw on the changed list.
        for (int i = 0; i < s_all.Count; i++) s_all[i].EvaluateAndTransition(false);
    }

    protected void EvaluateAndTransition(bool force)
    {
        if (!IsActiveAndEnabled) return;
        var state = CurrentSelectionState;
        if (!force && state == _shownState) return;
        // Must be read before the next line overwrites the shown state.
        bool instant = _shownState == (SelectionState)(-1);
        _shownState = state;
        DoStateTransition(state, instant);
    }

    /// <summary>Shows a state through the transition; instant skips the fade.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (!IsActiveAndEnabled) return;
        switch (_transition)
        {
            case TransitionKind.ColorTint:
                if (_targetGraphic is null) return;
                var color = state switch
                {
                    SelectionState.Highlighted => _colors.HighlightedColor,
                    SelectionState.Pressed => _colors.PressedColor,
                    SelectionState.Selected => _colors.SelectedColor,
                    SelectionState.Disabled => _colors.DisabledColor,
                    _ => _colors.NormalColor,
                };
                // An instant change passes a zero duration, so a control that has just been
                // enabled doesn't fade in from its earlier colour.
                _targetGraphic.CrossFadeColor(color * _colors.ColorMultiplier, instant ? 0f : _colors.FadeDuration, true, true);
                break;
            case TransitionKind.SpriteSwap:
                if (Image is not { } image) return;
                // Normal yields null, which takes away the override left by the state before.
                image.OverrideSprite = state switch
                {
                    SelectionState.Highlighted => _spriteState.HighlightedSprite,
                    SelectionState.Pressed => _spriteState.PressedSprite,
                    SelectionState.Selected => _spriteState.SelectedSprite,
                    SelectionState.Disabled => _spriteState.DisabledSprite,
                    _ => null,
                };
                break;
        }
    }

    public virtual Selectable? FindSelectableOnLeft() => FindIn(Navigation.Mode.Horizontal, _navigation.SelectOnLeft, new Vector3(-1f, 0f, 0f));
    public virtual Selectable? FindSelectableOnRight() => FindIn(Navigation.Mode.Horizontal, _navigation.SelectOnRight, new Vector3(1f, 0f, 0f));
    public virtual Selectable? FindSelectableOnUp() => FindIn(Navigation.Mode.Vertical, _navigation.SelectOnUp, new Vector3(0f, 1f, 0f));
    public virtual Selectable? FindSelectableOnDown() => FindIn(Navigation.Mode.Vertical, _navigation.SelectOnDown, new Vector3(0f, -1f, 0f));

    private Selectable? FindIn(Navigation.Mode axisMode, Selectable? explicitTarget, Vector3 localDirection)
    {
        // Explicit returns the given neighbour even when it is null, with no fallback to a search.
        // Automatic searches on both axes, while Horizontal or Vertical searches only on its own,
        // so Up in Horizontal mode finds nothing. The direction turns with the control: rotated 90
        // degrees counter-clockwise, its Right searches towards world up.
        var mode = _navigation.NavigationMode;
        if (mode == Navigation.Mode.Explicit) return explicitTarget;
        if (mode == Navigation.Mode.Automatic || mode == axisMode) return FindSelectable(Vector3.Transform(localDirection, Transform.Rotation));
        return null;
    }

    /// <summary>The interactable selectable best placed in a world direction: far along it and near its line.</summary>
    public Selectable? FindSelectable(Vector3 direction)
    {
        // A direction of almost no length can't be normalized and would turn the scores into NaN.
        if (direction.LengthSquared() < 1e-12f) return null;
        direction = Vector3.Normalize(direction);
        var localDir = Vector3.Transform(direction, Quaternion.Inverse(Transform.Rotation));
        // Distances are measured from the edge facing the direction, not from the centre, so a
        // wide control doesn't count its own half width.
        var from = Transform.TransformPoint(new Vector3(EdgePoint(RectTransform.Rect, new Vector2(localDir.X, localDir.Y)), 0f));
        float best = float.NegativeInfinity;
        Selectable? bestSelectable = null;
        for (int i = 0; i < s_all.Count; i++)
        {
            var s = s_all[i];
            if (ReferenceEquals(s, this) || !s.IsActiveAndEnabled || !s.IsInteractable() || s._navigation.NavigationMode == Navigation.Mode.None) continue;
            var centre = s.Transform.TransformPoint(new Vector3(s.RectTransform.Rect.center, 0f));
            var v = centre - from;
            float dot = Vector3.Dot(direction, v);
            // Drops whatever lies behind or exactly beside the start point. It also drops a centre
            // on the start point itself, which would make the division below 0 by 0.
            if (dot <= 0f) continue;
            // This is the cosine of the angle divided by the distance, so near and straight ahead
            // wins. A centre 100 ahead scores 100 / 10000 = 0.01 and one 200 ahead 0.005; one 50
            // ahead and 50 aside scores 50 / 5000 = 0.01, level with the first.
            float score = dot / v.LengthSquared();
            if (score > best)
            {
                best = score;
                bestSelectable = s;
            }
        }
        return bestSelectable;
    }

    private static Vector2 EdgePoint(Rect rect, Vector2 dir)
    {
        // Without a direction the division below would be 0 by 0, so the centre stands in.
        if (dir == Vector2.Zero) return rect.center;
        // Scaling the larger component to 1 puts the result on the border. For a 100 by 40 rect
        // centred on the origin, (0.6, 0.8) becomes (0.75, 1) and gives the point (37.5, 20).
        dir /= MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
        return rect.center + rect.size * dir * 0.5f;
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        var target = eventData.MoveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // A given neighbour may be disabled, so it is checked here. With no usable target the
        // event is left untouched.
        if (target is not null && target.IsActiveAndEnabled) eventData.SelectedObject = target.GameObject;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        // With navigation mode None, a press still shows as pressed but doesn't take the
        // selection.
        if (IsInteractable() && _navigation.NavigationMode != Navigation.Mode.None && eventData.EventSystem is { } es)
            es.SetSelectedGameObject(GameObject, eventData);
        // Set even when the control isn't interactable. Disabled outranks it in
        // CurrentSelectionState, so it shows only if the control becomes interactable while still
        // held.
        _pointerDown = true;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        _pointerDown = false;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        EvaluateAndTransition(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        EvaluateAndTransition(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _hasSelection = true;
        EvaluateAndTransition(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _hasSelection = false;
        EvaluateAndTransition(false);
    }

    protected internal override void OnEnable()
    {
        s_all.Add(this);
        // Picks up a selection made while the control was disabled, since OnDisable cleared the
        // flag.
        if (EventSystem.Current is { } es && ReferenceEquals(es.CurrentSelectedGameObject, GameObject)) _hasSelection = true;
        _shownState = (SelectionState)(-1);
        EvaluateAndTransition(true);
    }

    protected internal override void OnDisable()
    {
        s_all.Remove(this);
        // The matching exit, release or deselect may not arrive while disabled, so the flags are
        // dropped here rather than left stale for the next OnEnable.
        _pointerInside = _pointerDown = _hasSelection = false;
        // Puts the graphic back to its plain look at once; the control has left the list, so
        // RefreshStates won't update it any more.
        if (_transition == TransitionKind.ColorTint && _targetGraphic is not null) _targetGraphic.CrossFadeColor(Color.white, 0f, true, true);
        else if (_transition == TransitionKind.SpriteSwap && Image is { } image) image.OverrideSprite = null;
        _shownState = (SelectionState)(-1);
    }
}
