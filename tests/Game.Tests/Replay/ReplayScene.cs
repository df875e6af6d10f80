/*
 * Builds the manager, the recorded objects and the hand-written frames that replay tests share.
 * Ids tie them together: Marker and Frame both use record 7, so a frame drives a marker with the
 * same object id, while Box records its body under record 1. Marker and Box are meant to run
 * inside TestWorld.Build, which Manager calls itself.
 */
using Platform.Physics;
using Platform.Testing;

namespace Game.Tests.Replay;

/// <summary>Small builders for replay test scenes.</summary>
internal static class ReplayScene
{
    public static ReplayManager Manager(TestWorld world, ReplayManager.UpdateMethod method = ReplayManager.UpdateMethod.EveryFrame, int fps = 30)
        => world.Build(() =>
        {
            var manager = new GameObject("Replay").AddComponent<ReplayManager>();
            manager._updateMethod = method;
            manager._recordFps = fps;
            // At speed 1 play time advances with game time; a test that needs another speed sets
            // it before Replay.
            manager._replaySpeed = 1f;
            return manager;
        });

    public static GameObject Ground()
    {
        var go = new GameObject("Ground");
        go.AddComponent<PlaneCollider>();
        return go;
    }

    /// <summary>A 1 m box body that the replay records, standing on the ground at the given place.</summary>
    public static Rigidbody Box(Vector3 position, int id, string name = "Box")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        var identity = go.AddComponent<ReplayObject>();
        identity._id = id;
        go.AddComponent<ReplayRigidbody>()._id = 1;
        return rb;
    }

    /// <summary>A plain object whose transform the replay records.</summary>
    public static ReplayObject Marker(Vector3 position, int id, string name = "Marker")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var identity = go.AddComponent<ReplayObject>();
        identity._id = id;
        go.AddComponent<ReplayTransform>()._id = 7;
        return identity;
    }

    /// <summary>A frame with one transform record per (id, position).</summary>
    public static ReplayManager.FrameData Frame(float time, params (int id, Vector3 position)[] objects)
    {
        var frame = new ReplayManager.FrameData { time = time, objects = new() };
        foreach (var (id, position) in objects)
        {
            // The order matters: position in slot 0, rotation in slot 1. Tests read the position
            // back as data[7][0].
            var data = new OrderedDictionary<int, ReplayValue[]> { [7] = [position, Quaternion.Identity] };
            // The template id is derived from the object id, so object 5 asks for template 105.
            frame.objects.Add(new ReplayManager.ObjectData { id = id, templateId = 100 + id, data = data });
        }
        return frame;
    }

    /// <summary>
    /// Puts frames in place of a recording without running the recorder. They must be in ascending
    /// time, because the timeline's length is taken from the last one: frames at 0, 1 and 2 give 2,
    /// and no frames give 0.
    /// </summary>
    public static void Use(ReplayManager manager, params ReplayManager.FrameData[] frames)
    {
        manager._replayData = frames.ToList();
        manager._timeline = new ReplayManager.Timeline(frames.Length == 0 ? 0f : frames[^1].time);
    }
}
