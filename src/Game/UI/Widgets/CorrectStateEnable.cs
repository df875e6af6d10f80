namespace Quillmar.UI;

/// <summary>Puts chosen objects into their intended on or off state before the rest of the scene wakes.</summary>
[ExecutionOrder(-1000)]
public sealed class CorrectStateEnable : Behaviour
{
    internal GameObject?[] _enabled = [];
    internal GameObject?[] _disabled = [];

    protected internal override void Awake()
    {
        foreach (var go in _enabled) go?.SetActive(true);
        foreach (var go in _disabled) go?.SetActive(false);
    }
}
