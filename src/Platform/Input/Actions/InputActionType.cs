namespace Platform.Input.Actions;

/// <summary>How an action turns its controls into phases.</summary>
public enum InputActionType
{
    /// <summary>Started and performed when a control moves off rest, performed again on every change, canceled back at rest.</summary>
    Value,
    /// <summary>Started and performed when pressed past the press point, canceled when released.</summary>
    Button,
    /// <summary>Performed on every change of value; never started, canceled only when disabled.</summary>
    PassThrough,
}
