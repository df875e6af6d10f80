/*
 * Tests which messages from raylib and the audio device search reach the game's log or stderr.
 * RaylibTraceLog.Route is checked as a table of inputs and results, Install and Quiet by sending
 * messages through raylib to a Log.Received listener, and opening the device by pointing file
 * descriptor 2 at a temporary file. The last two tests change state of the whole process, so each
 * restores it in a finally block before it looks at what was caught.
 */
using System.Runtime.InteropServices;
using Platform.Desktop;
using Platform.Desktop.Audio;
using Raylib_cs;

namespace Desktop.Tests.Audio;

public sealed partial class QuietDeviceProbeTests
{
    /// <summary>
    /// Each row gives level, filter, quiet flag and expected type, where null means the message is
    /// dropped. Info under a Warning filter is dropped, quiet drops a Warning but lets an Error
    /// through, Fatal is logged as Error, and a filter of None drops even an Error.
    /// </summary>
    [Theory]
    [InlineData(TraceLogLevel.Info, TraceLogLevel.Warning, false, null)]
    [InlineData(TraceLogLevel.Debug, TraceLogLevel.Warning, false, null)]
    [InlineData(TraceLogLevel.Info, TraceLogLevel.Info, false, LogType.Log)]
    [InlineData(TraceLogLevel.Warning, TraceLogLevel.Warning, false, LogType.Warning)]
    [InlineData(TraceLogLevel.Warning, TraceLogLevel.Warning, true, null)]
    [InlineData(TraceLogLevel.Error, TraceLogLevel.Warning, true, LogType.Error)]
    [InlineData(TraceLogLevel.Fatal, TraceLogLevel.Warning, false, LogType.Error)]
    [InlineData(TraceLogLevel.Error, TraceLogLevel.None, false, null)]
    public void RaylibMessagesKeepTheirLevelAboveTheFilter(TraceLogLevel level, TraceLogLevel minimum, bool quiet, LogType? expected)
        => Assert.Equal(expected, RaylibTraceLog.Route(level, minimum, quiet));

    [Fact]
    public void RaylibsOwnWarningsArriveInTheGamesLogAndQuietScopesHoldThemBack()
    {
        EngineLoop.Reset();
        var received = new List<LogMessage>();
        Log.WriteToConsole = false;
        Log.Received += received.Add;
        try
        {
            RaylibTraceLog.Install();
            Raylib.TraceLog(TraceLogLevel.Warning, "FILEIO: probe warning");
            Raylib.TraceLog(TraceLogLevel.Info, "FILEIO: probe chatter");
            // Of the three messages only the first may arrive: Assert.Single below fails if the
            // Info line or this quiet one gets through as well.
            using (RaylibTraceLog.Quiet()) Raylib.TraceLog(TraceLogLevel.Warning, "AUDIO: quiet warning");
        }
        finally
        {
            Log.Received -= received.Add;
            Log.WriteToConsole = true;
            EngineLoop.Reset();
        }
        var message = Assert.Single(received);
        Assert.Equal(LogType.Warning, message.Type);
        Assert.Equal("Raylib: FILEIO: probe warning", message.Text);
    }

    [Fact]
    public void OpeningTheSoundDeviceWritesOnlyTheGamesOwnLinesToStderr()
    {
        // The open flags below are Linux values, so other systems return early.
        if (!OperatingSystem.IsLinux()) return;
        EngineLoop.Reset();
        var path = Path.Combine(Path.GetTempPath(), $"cargame-stderr-{Guid.NewGuid():N}.txt");
        string captured;
        IDisposable? output = null;
        // Keeps a second descriptor for the real stderr, because Dup2 below makes descriptor 2
        // refer to the file.
        int saved = Dup(2);
        int file = Open(path, 0x41 /* O_WRONLY | O_CREAT */, 0x1b6);
        Assert.True(saved >= 0 && file >= 0);
        try
        {
            // The device search writes through the C library, so stderr is caught at the descriptor.
            Dup2(file, 2);
            output = RaylibAudioOutput.Create(48000) as IDisposable;
            Console.Error.Flush();
        }
        finally
        {
            // Stderr is restored before the two spare descriptors are closed. The output is
            // disposed only afterwards, so whatever that writes goes to the real stderr and not
            // into the captured text.
            Dup2(saved, 2);
            Close(file);
            Close(saved);
            output?.Dispose();
            EngineLoop.Reset();
        }
        captured = File.ReadAllText(path);
        File.Delete(path);
        var lines = captured.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // With a device nothing is written; without one, only the game's own warning.
        Assert.True(lines.Length <= 1, captured);
        Assert.All(lines, l => Assert.StartsWith("[Warning] Audio:", l));
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
