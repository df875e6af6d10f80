using Platform.Input.Actions;

namespace Platform.Tests.Input;

/// <summary>Listens to an action's three notifications and writes them down with the value each carried.</summary>
internal sealed class PhaseRecorder
{
    public readonly List<(InputActionPhase Phase, float Value)> Calls = new();
    public readonly List<InputAction.CallbackContext> Contexts = new();

    public PhaseRecorder(InputAction action)
    {
        action.Started += Note;
        action.Performed += Note;
        action.Canceled += Note;
    }

    private void Note(InputAction.CallbackContext context)
    {
        Contexts.Add(context);
        Calls.Add((context.Phase, context.Action.IsVector ? context.ReadValue<Vector2>().Length() : context.ReadValue<float>()));
    }

    public List<InputActionPhase> Phases => Calls.Select(c => c.Phase).ToList();

    /// <summary>The phases noted since the last call.</summary>
    public List<InputActionPhase> Take()
    {
        var phases = Phases;
        Calls.Clear();
        Contexts.Clear();
        return phases;
    }
}
