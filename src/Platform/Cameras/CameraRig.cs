using System.Runtime.CompilerServices;
using Platform.Core;

namespace Platform.Cameras;

/// <summary>The registry of enabled virtual cameras and brains, and the camera-rig hook that runs the brains after LateUpdate.</summary>
public static class CameraRig
{
    private static readonly List<VirtualCameraBase> s_cameras = new();
    private static readonly List<CameraBrain> s_brains = new();
    private static readonly Action<float> s_hook = static dt => UpdateBrains(dt);
    private static ConditionalWeakTable<EngineLoop, object> s_attached = new();
    private static long s_enableStamp;

    static CameraRig() => EngineLoop.AddResetHook(() =>
    {
        s_cameras.Clear();
        s_brains.Clear();
        s_attached = new ConditionalWeakTable<EngineLoop, object>();
        s_enableStamp = 0;
    });

    /// <summary>Every enabled virtual camera, in the order they were enabled.</summary>
    public static IReadOnlyList<VirtualCameraBase> VirtualCameras => s_cameras;

    /// <summary>Every enabled brain.</summary>
    public static IReadOnlyList<CameraBrain> Brains => s_brains;

    /// <summary>Adds the camera-rig hook to a loop once; enabling a brain attaches the current loop by itself.</summary>
    public static void Attach(EngineLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (s_attached.TryGetValue(loop, out _)) return;
        s_attached.Add(loop, s_hook);
        loop.AddHook(LoopPhase.CameraRig, s_hook);
    }

    /// <summary>The enabled virtual camera of highest priority; among equals the one enabled last. Null when none is enabled.</summary>
    public static VirtualCameraBase? HighestPriority()
    {
        VirtualCameraBase? best = null;
        for (int i = 0; i < s_cameras.Count; i++)
        {
            var c = s_cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.EnableStamp > best.EnableStamp))
                best = c;
        }
        return best;
    }

    /// <summary>Whether any brain shows this camera, alone or as part of a blend.</summary>
    public static bool IsLive(VirtualCameraBase camera)
    {
        for (int i = 0; i < s_brains.Count; i++)
            if (s_brains[i].IsLive(camera)) return true;
        return false;
    }

    internal static void Register(VirtualCameraBase camera)
    {
        camera.EnableStamp = ++s_enableStamp;
        if (!s_cameras.Contains(camera)) s_cameras.Add(camera);
    }

    internal static void Unregister(VirtualCameraBase camera) => s_cameras.Remove(camera);

    internal static void Register(CameraBrain brain)
    {
        var loop = EngineLoop.Current;
        if (loop is not null) Attach(loop);
        if (!s_brains.Contains(brain)) s_brains.Add(brain);
    }

    internal static void Unregister(CameraBrain brain) => s_brains.Remove(brain);

    private static void UpdateBrains(float deltaTime)
    {
        for (int i = 0; i < s_brains.Count; i++)
        {
            var brain = s_brains[i];
            try { brain.ManualUpdate(deltaTime); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
