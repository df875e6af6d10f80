/*
 * Checks how the game prepares its data folder, once by calling DataFolderCheck.TryPrepare
 * directly and once through Program.Main in server mode. Each test works in its own randomly named
 * folder, and EngineLoop.Reset runs before and after it because the data directory and the engine
 * are reached through static members.
 */
using Quillmar.App;

namespace Desktop.Tests.App;

public sealed class DataFolderCheckTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cargame-folder-check", Guid.NewGuid().ToString("N"));

    public DataFolderCheckTests()
    {
        EngineLoop.Reset();
        Directory.CreateDirectory(_root);
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    [Fact]
    public void AFolderThatCanBeMadeIsMadeWithItsCacheAndLeftEmpty()
    {
        var dir = Path.Combine(_root, "new", "saves");
        Application.SetDataDirectory(dir);

        Assert.True(DataFolderCheck.TryPrepare(out var error), error);
        Assert.True(Directory.Exists(Path.Combine(dir, "cache")));
        // The exact listing also proves that the check leaves no trial file of its own beside the
        // cache.
        Assert.Equal(["cache"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
    }

    [Fact]
    public void AFolderBelowAFileStopsTheLaunchWithOneLineAndExitCodeTwo()
    {
        var file = Path.Combine(_root, "not-a-folder");
        File.WriteAllText(file, "x");
        // A path below a regular file cannot be created by any user, so the failure does not
        // depend on permissions, which an administrator account would bypass.
        var dir = Path.Combine(file, "x");
        var stderr = new StringWriter();
        var stdout = new StringWriter();
        var oldErr = Console.Error;
        var oldOut = Console.Out;
        Console.SetError(stderr);
        Console.SetOut(stdout);
        int code;
        try
        {
            // The server path: the check must come before anything else starts.
            code = Program.Main(["--server", "--frames", "1", "--data-dir", dir]);
        }
        finally
        {
            // The console writers belong to the whole process, so they are put back even when Main
            // throws.
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
        }

        Assert.Equal(2, code);
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("The game's data folder cannot be created or written:", line);
        Assert.Contains(dir, line);
        Assert.Equal("", stdout.ToString());
        Assert.False(File.Exists(Path.Combine(file, ".write-test")));
    }
}
