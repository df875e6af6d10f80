namespace Platform.Core;

/// <summary>A system that exists once per engine loop (a physics world), made on first use and dropped by EngineLoop.Reset.</summary>
internal interface ILoopWorld<TSelf> where TSelf : class, ILoopWorld<TSelf>
{
    /// <summary>Makes the loop's instance and hooks it into the loop.</summary>
    static abstract TSelf Create(EngineLoop loop);

    bool IsDisposed { get; }

    void Dispose();
}

/// <summary>The per-loop instances of one kind of world, with the running loop's instance cached per thread.</summary>
internal static class LoopWorld<TWorld> where TWorld : class, ILoopWorld<TWorld>
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineLoop, TWorld> s_worlds = new();
    [ThreadStatic] private static EngineLoop? s_cachedLoop;
    [ThreadStatic] private static TWorld? s_cachedWorld;

    static LoopWorld() => EngineLoop.AddResetHook(ResetCurrent);

    /// <summary>The world of the running loop, made on first use (and again after it was disposed).</summary>
    public static TWorld ForCurrentLoop()
    {
        var loop = EngineLoop.RequireCurrent();
        if (ReferenceEquals(loop, s_cachedLoop) && s_cachedWorld is { IsDisposed: false } cached) return cached;
        var world = s_worlds.GetValue(loop, static l => TWorld.Create(l));
        if (world.IsDisposed)
        {
            s_worlds.Remove(loop);
            world = s_worlds.GetValue(loop, static l => TWorld.Create(l));
        }
        s_cachedLoop = loop;
        s_cachedWorld = world;
        return world;
    }

    private static void ResetCurrent()
    {
        var loop = EngineLoop.Current;
        if (loop is not null && s_worlds.TryGetValue(loop, out var world))
        {
            world.Dispose();
            s_worlds.Remove(loop);
        }
        s_cachedLoop = null;
        s_cachedWorld = null;
    }
}
