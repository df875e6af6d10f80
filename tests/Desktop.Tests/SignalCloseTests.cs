/*
 * Starts the built game as a separate process with its own temporary data folder, sends it a
 * terminate signal and checks for an orderly exit. Output from both streams is gathered in one
 * buffer, which serves the failure messages and the final check for the closing line.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The windowed game, sent a terminate signal, closes as through its close button: the loop shuts down, the exit code is 0.</summary>
public sealed class SignalCloseTests
{
    private static string GameDll()
    {
        // tests/Desktop.Tests/bin/CONFIG/TFM/ → src/App/bin/CONFIG/TFM/CarGame.dll
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = output.Name;
        var config = output.Parent!.Name;
        // Five parents up from the TFM folder: CONFIG, bin, Desktop.Tests, tests, root. The game
        // must already be built with the same configuration and framework as the tests.
        var root = output.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(root, "src", "App", "bin", config, tfm, "CarGame.dll");
    }

    [DisplayFact]
    public void ATerminateSignalClosesTheGameLikeTheWindowsCloseButton()
    {
        var data = Path.Combine(Path.GetTempPath(), "cargame-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(GameDll());
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(data);
            using var game = Process.Start(start)!;
            var output = new System.Text.StringBuilder();
            // The handlers run on other threads, hence the lock around the shared buffer. Reading
            // both streams also keeps a full pipe from blocking the game.
            game.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            game.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();

            // Let the first scene come up, then terminate it as a session manager or `kill` does.
            Thread.Sleep(4000);
            Assert.False(game.HasExited, "the game ended on its own: " + output);
            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();

            Assert.True(game.WaitForExit(20000), "the game did not close after SIGTERM");
            // The overload with a timeout can return before the redirected output has been fully
            // handled; this one waits for its end, so the closing line is in the buffer.
            game.WaitForExit();
            lock (output)
            {
                Assert.Equal(0, game.ExitCode);
                Assert.Contains("Closing on SIGTERM.", output.ToString());
            }
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
