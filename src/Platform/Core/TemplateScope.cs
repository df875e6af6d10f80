namespace Platform.Core;

/// <summary>While open, new game objects are templates: in no scene, inactive, never woken.</summary>
public sealed class TemplateScope : IDisposable
{
    [ThreadStatic] private static int s_depth;

    internal static bool IsOpen => s_depth > 0;

    public static TemplateScope Begin()
    {
        s_depth++;
        return new TemplateScope();
    }

    public void Dispose() => s_depth--;
}
