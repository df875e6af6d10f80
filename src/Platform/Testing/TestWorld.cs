using Platform.Core;
using Platform.Input;

namespace Platform.Testing;

/// <summary>A headless world for tests: a fresh loop, virtual devices, a temporary data folder and captured log lines.</summary>
public sealed class TestWorld : IDisposable
{
    private readonly bool _ownsDirectory;
    private readonly List<LogMessage> _logs = new();
    private bool _disposed;

    public TestWorld(string? dataDirectory = null, float fixedDeltaTime = 0.02f)
    {
        _ownsDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "cargame-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        FixedDeltaTime = fixedDeltaTime;
        Loop = Boot();
    }

    public EngineLoop Loop { get; private set; }
    public string DataDirectory { get; }
    public float FixedDeltaTime { get; }
    public Keyboard Keyboard { get; private set; } = null!;
    public Mouse Mouse { get; private set; } = null!;
    public Gamepad Gamepad { get; private set; } = null!;

    /// <summary>Every log line of this world, in order.</summary>
    public IReadOnlyList<LogMessage> Logs => _logs;

    public IEnumerable<string> Errors => _logs.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Text);
    public IEnumerable<string> Warnings => _logs.Where(l => l.Type == LogType.Warning).Select(l => l.Text);

    private EngineLoop Boot()
    {
        EngineLoop.Reset();
        var loop = new EngineLoop();
        Application.SetDataDirectory(DataDirectory);
        Time.FixedDeltaTime = FixedDeltaTime;
        Log.WriteToConsole = false;
        Log.Received += _logs.Add;
        InputSystem.Attach(loop);
        Keyboard = InputSystem.AddDevice(new Keyboard());
        Mouse = InputSystem.AddDevice(new Mouse());
        Gamepad = InputSystem.AddDevice(new Gamepad());
        return loop;
    }

    /// <summary>One frame of dt seconds (default: one fixed step).</summary>
    public void Step(float? dt = null) => Loop.Step(dt ?? FixedDeltaTime);

    public void Steps(int frames, float? dt = null)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Runs frames of one fixed step each for the given seconds.</summary>
    public void Run(float seconds, float? dt = null) => Loop.Run(seconds, dt ?? FixedDeltaTime);

    /// <summary>Presses a key for one frame and lets it go for the next, as a tap of a finger does.</summary>
    public void Tap(Key key)
    {
        Keyboard.SetKey(key, true);
        Step();
        Keyboard.SetKey(key, false);
        Step();
    }

    /// <summary>Presses a pad button for one frame and lets it go for the next.</summary>
    public void Tap(GamepadButton button)
    {
        Gamepad.SetButton(button, true);
        Step();
        Gamepad.SetButton(button, false);
        Step();
    }

    /// <summary>Steps until the condition holds or the time runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float? dt = null)
    {
        float step = dt ?? FixedDeltaTime;
        for (float t = 0; t < maxSeconds; t += step)
        {
            if (condition()) return true;
            Step(step);
        }
        return condition();
    }

    /// <summary>Steps one fixed step at a time, 1 ms of real time apart, until the condition holds or the real seconds run out (network tests wait on sockets).</summary>
    public bool RunUntilRealTime(Func<bool> condition, double maxSeconds = 5)
    {
        var end = DateTime.UtcNow.AddSeconds(maxSeconds);
        while (DateTime.UtcNow < end)
        {
            Step();
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Builds objects with Awake held back until the builder returns, as a scene load does.</summary>
    public T Build<T>(Func<T> builder)
    {
        using var batch = WakeBatch.Begin();
        return builder();
    }

    /// <summary>Ends this run and starts a new one over the same data folder, as a restart of the app does.</summary>
    public void Restart()
    {
        Loop.Shutdown();
        Loop = Boot();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try { Loop.Shutdown(); }
        finally
        {
            EngineLoop.Reset();
            Log.WriteToConsole = true;
            if (_ownsDirectory)
            {
                try { Directory.Delete(DataDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
    }
}
