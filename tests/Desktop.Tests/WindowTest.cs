namespace Desktop.Tests;

/// <summary>Base of the window tests: a fresh loop and a data folder of their own, and a place to keep screenshots.</summary>
public abstract class WindowTest : IDisposable
{
    protected readonly string _folder = Path.Combine(Path.GetTempPath(), "cargame-window-tests", Guid.NewGuid().ToString("N"));
    protected readonly EngineLoop _loop;

    protected WindowTest()
    {
        EngineLoop.Reset();
        _loop = new EngineLoop();
        Directory.CreateDirectory(_folder);
        Application.SetDataDirectory(_folder);
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>Copies a screenshot where a person can look at it (the test log names it).</summary>
    protected static string Keep(string path)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cargame-screenshots");
        Directory.CreateDirectory(dir);
        var kept = Path.Combine(dir, Path.GetFileName(path));
        File.Copy(path, kept, overwrite: true);
        Console.WriteLine($"screenshot: {kept}");
        return kept;
    }
}
