using System.Collections;
using Platform.Core;
using Platform.Events;

namespace Platform.UI;

/// <summary>A control that raises OnClick when clicked with the left button or submitted from the keyboard or gamepad.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    private readonly GameEvent _onClick = new();

    /// <summary>Raised on every click or submit while the button is interactable.</summary>
    public GameEvent OnClick => _onClick;

    private void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        _onClick.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        Press();
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        // Flash the pressed state, as a click would.
        DoStateTransition(SelectionState.Pressed, false);
        StartCoroutine(FinishSubmit());
    }

    private IEnumerator FinishSubmit()
    {
        float end = Time.UnscaledTime + Colors.FadeDuration;
        while (Time.UnscaledTime < end) yield return null;
        EvaluateAndTransition(true);
    }
}
