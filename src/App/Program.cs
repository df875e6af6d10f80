/*
 * Turns the command line into one of three runs: a car import, a headless server or the windowed
 * game. Main settles options, folders and process-wide flags first, then builds the engine loop
 * and registers the scenes that both game modes share. Exit code 2 means bad arguments or unusable
 * folders, 1 a failed start or import, and 0 a normal end.
 */
using Platform.Core;
using Platform.Audio;
using Platform.Audio.Middleware;
using Platform.Desktop;
using Platform.Desktop.Audio;
using Quillmar.Scenes;

namespace Quillmar.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // Checked before option parsing, which would only warn about the command word and go on to
        // start the game.
        if (args.Length > 0 && args[0] == CarImportCommand.Name) return CarImportCommand.Run(args.AsSpan(1));
        if (args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        if (!LaunchOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }

        // Must come before the folder check, whose path getters create the folders it probes.
        if (options.DataDirectory is not null) Application.SetDataDirectory(options.DataDirectory);
        if (!DataFolderCheck.TryPrepare(out var folderError))
        {
            Console.Error.WriteLine(folderError);
            return 2;
        }
        Application.IsServer = options.Server;
        Quillmar.Network.Link.NetworkManagerSetup.OpenSessions = options.Open;
        var loop = new EngineLoop();
        GameScenes.Register();

        if (options.Server)
        {
            // The server mixes nothing audible, but sounds still start and end on its clock.
            AudioEngine.Start(loop, new NullAudioOutput());
            AudioMiddleware.Initialize(loop);
            if (!OnlineServer.Start(options.Port, options.Open)) return 1;
            Log.Info("Dedicated server running; Ctrl+C stops it.");
            // One fixed step per tick keeps the server's simulation in lockstep with its clock.
            int ticks = new ServerRunner { IsIdle = OnlineServer.IsIdle }.Run(loop, Time.FixedDeltaTime, options.Frames);
            Log.Info($"Server stopped after {ticks} ticks.");
            return 0;
        }

        // Disposed on either return below, including the one after a failed Open.
        using var host = new DesktopHost();
        if (!host.Open(loop)) return 1;
        AudioEngine.Start(loop, RaylibAudioOutput.Create());
        AudioMiddleware.Initialize(loop);
        SceneManager.LoadScene(GameScenes.IntroIndex);
        host.Run(loop, options.Frames, options.ScreenshotPath);
        return 0;
    }
}
