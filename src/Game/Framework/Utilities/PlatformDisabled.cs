namespace Quillmar.Utilities;

/// <summary>Switches its object off on the platforms listed.</summary>
public sealed class PlatformDisabled : Behaviour
{
    internal RuntimePlatform[] _disabledPlatforms = [];

    protected internal override void Awake()
    {
        if (Array.IndexOf(_disabledPlatforms, Application.Platform) >= 0) GameObject.SetActive(false);
    }
}
