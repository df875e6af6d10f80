/*
 * Steps a simulated world by hand to check the notification manager and the interface particle
 * emitter. xUnit builds a new instance of the class for every test, so each gets its own UiRig,
 * which Dispose releases afterwards. The manager's Shown and Queued lists are reached through the
 * type, so the tests read them without going through an instance. The Manager and Particles
 * helpers add a component and fill its fields inside a WakeBatch, so the fields are in place by
 * the time the component wakes. After that a test queues texts or lets the emitter run, moves time
 * on with Step or Run, and checks both the bookkeeping and the objects in the hierarchy.
 */
using Game.UI;
using Platform.UI;
using Quillmar.UI.Particles;

namespace Quillmar.Tests.Utilities.UI;

public sealed class NotificationAndParticleTests : IDisposable
{
    private readonly UiRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Each toast carries exactly one Button and one Text, which is what lets the tests count
    /// toasts and read their labels by component.
    /// </summary>
    private static Prefab Toast() => new("Toast", go =>
    {
        var rt = go.Transform as RectTransform ?? go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(300, 40);
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        DefaultControls.CreateText(go.Transform, "", 14, new Vector2(300, 40), "Label");
    });

    private UINotificationManager Manager(string name = "Notifications")
    {
        var rt = _rig.Rect(name, new Vector2(640, 600), new Vector2(300, 200));
        using (WakeBatch.Begin())
        {
            var manager = rt.GameObject.AddComponent<UINotificationManager>();
            manager._notificationTemplate = Toast();
            return manager;
        }
    }

    private static string[] ShownTexts() => UINotificationManager.Shown.Select(n => n.text).ToArray();

    [Fact]
    public void NotificationsQueueAndShowInOrderOnALaterFrameWithOneToastPerText()
    {
        var manager = Manager();
        manager.ShowNotification("Car bought");
        manager.ShowNotification("Livery saved", 2f);
        // This repeats a text that is still queued and passes a lifetime of 0. The two requests
        // end as one toast standing behind "Livery saved", the place of the later request, and its
        // lifetime reads 5.
        UINotificationManager.LegacyShowNotification("Car bought", 0f);
        // No frame has passed, so nothing is shown, and all three requests are still queued:
        // duplicates merge when the queue is emptied, not when a text is added.
        Assert.Empty(UINotificationManager.Shown);
        Assert.Equal(3, UINotificationManager.Queued.Count);

        _rig.World.Step();
        Assert.Equal(["Livery saved", "Car bought"], ShownTexts());
        Assert.Empty(UINotificationManager.Queued);
        var labels = manager.GetComponentsInChildren<Text>().Select(t => t.Value).ToArray();
        Assert.Equal(["Livery saved", "Car bought"], labels);
        Assert.Equal(2f, UINotificationManager.Shown[0].lifeTime);
        Assert.Equal(5f, UINotificationManager.Shown[1].lifeTime);

        // The two-second toast goes in the first frame past two seconds; the other after five.
        _rig.World.Run(2.02f);
        Assert.Equal(["Car bought"], ShownTexts());
        // The total is now 2.02 + 3 = 5.02 s, just past the lifetime of 5.
        _rig.World.Run(3f);
        Assert.Empty(UINotificationManager.Shown);
        // An empty Shown list alone would not prove that the toast objects went too; the missing
        // buttons do.
        Assert.Empty(manager.GetComponentsInChildren<Button>());
        Assert.Empty(_rig.World.Errors);
    }

    [Fact]
    public void AClickRemovesAToastAtOnceAndASecondManagerStandsDown()
    {
        var manager = Manager();
        manager.ShowNotification("Tap me");
        _rig.World.Step();
        // The root has to be fetched before the click, because the click empties Shown. No step
        // follows the click, so the removal must happen within the click itself.
        var toast = UINotificationManager.Shown[0].root;
        _rig.Click(UiRig.Centre(toast));
        Assert.Empty(UINotificationManager.Shown);
        Assert.False(Object.Exists(toast));

        var second = Manager("Second");
        // The second manager is checked after one frame. It gives way with its whole object, while
        // the first keeps its own.
        _rig.World.Step();
        Assert.False(Object.Exists(second.GameObject));
        Assert.True(Object.Exists(manager.GameObject));
    }

    [Fact]
    public void ATextQueuedDuringAnAdditiveLoadWaitsForTheLoadToComplete()
    {
        var manager = Manager();
        BuildSettings.Add("Notification Test Extra", 90, _ => new GameObject("Extra"));
        var load = SceneManager.LoadSceneAsync("Notification Test Extra", LoadSceneMode.Additive);
        // Holding back activation keeps the load unfinished for as long as the test needs.
        load.AllowSceneActivation = false;
        manager.ShowNotification("Loaded");
        // One step is enough to show a text when nothing is loading, so five without a toast show
        // that the load is holding the queue.
        _rig.World.Steps(5);
        Assert.Empty(UINotificationManager.Shown);
        Assert.Single(UINotificationManager.Queued);
        load.AllowSceneActivation = true;
        _rig.World.Steps(3);
        Assert.True(load.IsDone);
        Assert.Equal(["Loaded"], ShownTexts());
    }

    [Fact]
    public void AToastWhoseObjectWentIsDroppedWithAnError()
    {
        var manager = Manager();
        manager.ShowNotification("Gone");
        _rig.World.Step();
        // The object is destroyed without telling the manager, so its Shown entry now points at
        // something gone. By the end of 5.1 s the entry must be dropped, with an error that still
        // names the text.
        Object.Destroy(UINotificationManager.Shown[0].root.GameObject);
        _rig.World.Run(5.1f);
        Assert.Empty(UINotificationManager.Shown);
        Assert.Contains("Notification null, value: Gone", _rig.World.Errors);
    }

    private static Prefab Spark() => new("Spark", go =>
    {
        var rt = go.Transform as RectTransform ?? go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(8, 8);
        go.AddComponent<Image>();
    });

    private UIParticle Particles(bool playOnEnable, Vector2 origin, Vector2 target, bool enabled = true)
    {
        var from = _rig.Rect("Origin", origin, new Vector2(20, 20));
        var to = _rig.Rect("Target", target, new Vector2(20, 20));
        // Rect takes a centre and a size, so the host covers 0 to 1280 by 0 to 720 and the origins
        // and targets used by the tests lie inside it.
        var host = _rig.Rect("Particles", new Vector2(640, 360), new Vector2(1280, 720));
        host.GameObject.SetActive(enabled);
        using (WakeBatch.Begin())
        {
            var particles = host.GameObject.AddComponent<UIParticle>();
            particles._origin = from;
            particles._target = to;
            particles._template = Spark();
            particles._playOnEnable = playOnEnable;
            particles._maxSpeed = 20f;
            var gradient = new Gradient();
            gradient.SetKeys([new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.green, 1f)], [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]);
            particles._color = gradient;
            return particles;
        }
    }

    [Fact]
    public void InterfaceParticlesStreamForTheirDurationAndAllReachTheTarget()
    {
        var particles = Particles(true, new Vector2(200, 200), new Vector2(900, 500));
        int launched = 0;
        // At 0.02 s a frame, 150 steps cover the 3 s of the stream.
        for (int i = 0; i < 150; i++)
        {
            _rig.World.Step();
            launched = Math.Max(launched, particles.FlyingCount + particles.IdleCount);
        }
        // One about every 0.1 s for 3 s; reuse keeps the count of objects far below the launches.
        Assert.InRange(particles.FlyingCount + particles.IdleCount, 1, 40);
        // Some particles must still be in the air here, or the wait for FlyingCount to reach zero
        // would pass without testing anything.
        Assert.True(particles.FlyingCount > 0);

        Assert.True(_rig.World.RunUntil(() => particles.FlyingCount == 0, 20f));
        // Every particle parked at the target and coloured as arrived.
        foreach (Transform child in particles.GetComponentsInChildren<Transform>(true))
        {
            if (child == particles.Transform) continue;
            Assert.False(child.GameObject.ActiveSelf);
            Assert.True(Vector2.Distance(new Vector2(child.Position.X, child.Position.Y), new Vector2(900, 500)) <= UIParticle.ArrivalDistance);
        }
        // After the stream the idle ones are let go one at a time.
        Assert.True(_rig.World.RunUntil(() => particles.IdleCount == 0, 60f));
    }

    [Fact]
    public void WithoutPlayOnEnableNothingSpawnsAndAParticleLaunchedAtTheTargetIsRecycledAtOnce()
    {
        var quiet = Particles(false, new Vector2(200, 200), new Vector2(900, 500));
        _rig.World.Run(1f);
        Assert.Equal(0, quiet.FlyingCount + quiet.IdleCount);

        // Origin and target are only about 5.8 units apart (5 across, 3 up), so a launched
        // particle has arrived almost as soon as it starts and goes straight to the idle ones.
        var close = Particles(true, new Vector2(600, 300), new Vector2(605, 303));
        _rig.World.Run(0.3f);
        Assert.Equal(0, close.FlyingCount);
        Assert.True(close.IdleCount >= 1);
    }

    [Fact]
    public void DisablingTheEmitterReturnsItsFlyingParticlesToThePool()
    {
        // The path is about 1230 units long, which leaves particles in flight after half a second.
        var particles = Particles(true, new Vector2(100, 100), new Vector2(1200, 650));
        _rig.World.Run(0.5f);
        int flying = particles.FlyingCount;
        Assert.True(flying > 0);
        // Both counts are taken before the emitter is disabled, because that moves the flying
        // particles to the idle ones at once, without a step.
        int before = particles.IdleCount;
        particles.Enabled = false;
        Assert.Equal(0, particles.FlyingCount);
        Assert.Equal(before + flying, particles.IdleCount);
        Assert.All(particles.GetComponentsInChildren<Image>(true), i => Assert.False(i.GameObject.ActiveSelf));

        // The next enable reuses them instead of making new ones.
        particles.Enabled = true;
        _rig.World.Run(0.2f);
        Assert.True(particles.FlyingCount >= 1);
        // An unchanged total, with at least one particle flying again, shows that the launches
        // drew on the pool.
        Assert.Equal(before + flying, particles.FlyingCount + particles.IdleCount);
    }
}
