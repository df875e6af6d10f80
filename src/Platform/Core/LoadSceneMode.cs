namespace Platform.Core;

/// <summary>Single replaces every loaded scene; Additive adds beside them.</summary>
public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}
