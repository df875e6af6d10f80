namespace Game.Tests;

/// <summary>A test of Unix file kinds (named pipes, links): skipped on Windows.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Named pipes and symbolic links are tested on Unix only.";
    }
}
