namespace Quillmar.App;

// Placeholder entry point so the solution builds until the window host lands.
internal static class Program
{
    private static int Main() => 0;
}
