using Platform.Audio;
using Platform.Audio.Middleware;

namespace Platform.Tests.Audio;

/// <summary>A loop with the mixer on a null output that follows frames, and (optionally) the middleware with the shipped banks.</summary>
internal sealed class AudioWorld : IDisposable
{
    public const int Rate = 48000;
    public const float Dt = 1f / 60f;

    public readonly EngineLoop Loop;
    public readonly NullAudioOutput Output;

    public AudioWorld(bool middleware = true, params string[] banks)
    {
        EngineLoop.Reset();
        Log.WriteToConsole = false;
        Loop = new EngineLoop();
        Output = new NullAudioOutput(Rate);
        AudioEngine.Start(Loop, Output);
        if (!middleware) return;
        AudioMiddleware.Initialize(Loop);
        AudioMiddleware.BankFolder = ShippedBanks;
        foreach (var bank in banks) Assert.Equal(AudioResult.Ok, AudioMiddleware.LoadBank(bank));
    }

    public static string ShippedBanks => Path.Combine(AppContext.BaseDirectory, "Sound", "Banks");

    /// <summary>Steps the loop for the given time and returns the stereo mix of exactly that time.</summary>
    public float[] Record(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        Output.StartCapture((int)(frames * Dt * Rate) + Mixer.MaxBlockFrames * 2);
        for (int i = 0; i < frames; i++) Loop.Step(Dt);
        return Output.Captured.ToArray();
    }

    public void Run(float seconds) => Loop.Run(seconds, Dt);

    public static EventInstance Start(string path)
    {
        var instance = AudioMiddleware.CreateInstance(AudioMiddleware.ReferenceFor(path));
        Assert.True(instance.IsValid(), $"no event {path}");
        instance.Start();
        return instance;
    }

    public void Dispose()
    {
        EngineLoop.Reset();
        Log.WriteToConsole = true;
    }
}
