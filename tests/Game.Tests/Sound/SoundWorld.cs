/*
 * Sets up the process-wide sound state for one test and resets the loop when disposed. The
 * constructor resets the loop, starts collecting log text in Lines, then starts the audio engine
 * and, unless told not to, the middleware. Tests hold it in a using declaration and advance time
 * through Step or Loop.
 */
using Platform.Audio;
using Platform.Audio.Middleware;

namespace Game.Tests.Sound;

/// <summary>A loop with the mixer on a frame-following null output and the sound middleware, with the shipped banks at hand.</summary>
internal sealed class SoundWorld : IDisposable
{
    public const float Dt = 1f / 60f;
    public readonly EngineLoop Loop;
    public readonly NullAudioOutput Output = new(48000);
    public readonly List<string> Lines = new();

    public SoundWorld(bool initialize = true)
    {
        EngineLoop.Reset();
        Log.WriteToConsole = false;
        Log.Received += m => Lines.Add(m.Text);
        Loop = new EngineLoop();
        AudioEngine.Start(Loop, Output);
        // Leaves both the middleware and its bank folder unset, so a test can initialise it later.
        if (!initialize) return;
        AudioMiddleware.Initialize(Loop);
        AudioMiddleware.BankFolder = Folder;
    }

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Sound", "Banks");

    /// <summary>
    /// Reads "name.json" from the bank folder; a missing file throws here, before any component is
    /// involved.
    /// </summary>
    public static TextAsset Bank(string name) => new(name, File.ReadAllBytes(Path.Combine(Folder, name + ".json")));

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Loop.Step(Dt);
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        Log.WriteToConsole = true;
    }
}
