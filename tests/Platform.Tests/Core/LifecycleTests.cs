/*
 * Pins the order of lifecycle callbacks and what happens to objects when they are built, disabled,
 * cloned, destroyed or carried across scene loads. Recorder components append \"tag.callback\"
 * lines to a static journal, which the tests compare with an expected list. The journal outlives a
 * single test, so the constructor empties it, and tests clear it again after setup to leave just
 * the calls of interest. Components made inside TestWorld.Build wake when the whole object is
 * ready, whereas those added directly wake at once.
 */
using Platform.Testing;

namespace Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestWorld _world = new();

    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AwakeAndOnEnableInterleaveByExecutionOrderThenStartBeforeFirstUpdate()
    {
        // The components are added in reverse of their execution order, so the expected list can't
        // come from insertion order. Waking is held back until the callback returns, which is why
        // the tags are already set in the first journal lines.
        _world.Build(() =>
        {
            var go = new GameObject("car");
            go.AddComponent<LateRecorder>().Tag2 = "late";
            go.AddComponent<Recorder>().Tag2 = "mid";
            go.AddComponent<EarlyRecorder>().Tag2 = "early";
            return go;
        });
        // Awake and OnEnable run as a pair per component, not as two passes, so mid.Awake already
        // sees early enabled.
        Assert.Equal(
            ["early.Awake", "early.OnEnable", "mid.Awake", "mid.OnEnable", "late.Awake", "late.OnEnable"],
            Recorder.Journal);

        Recorder.Journal.Clear();
        // A frame of 0.02 seconds holds exactly one fixed step. Start runs for all three before
        // that step, not just before Update.
        _world.Step(0.02f);
        Assert.Equal(
            ["early.Start", "mid.Start", "late.Start",
             "early.FixedUpdate", "mid.FixedUpdate", "late.FixedUpdate",
             "early.Update", "mid.Update", "late.Update"],
            Recorder.Journal);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndDisablesBeforeDestroying()
    {
        var go = new GameObject("doomed");
        var r = go.AddComponent<Recorder>();
        r.Tag2 = "r";
        // This step uses up Start, so the journal below shows only an ordinary frame.
        _world.Step();
        Recorder.Journal.Clear();

        // Destroy only marks the object. It still gets its FixedUpdate and Update in the coming
        // frame, and then OnDisable and OnDestroy at the end.
        Object.Destroy(go);
        Assert.True(Object.Exists(go));
        _world.Step();
        Assert.False(Object.Exists(go));
        Assert.False(Object.Exists(r));
        Assert.Equal(["r.FixedUpdate", "r.Update", "r.OnDisable", "r.OnDestroy"], Recorder.Journal);

        Recorder.Journal.Clear();
        _world.Step();
        Assert.Empty(Recorder.Journal);
    }

    [Fact]
    public void ComponentDestroyedDuringAnotherAwakeGetsNoFurtherCallbacks()
    {
        _world.Build(() =>
        {
            var go = new GameObject("pair");
            go.AddComponent<Killer>();
            go.AddComponent<Recorder>().Tag2 = "victim";
            return go;
        });
        _world.Step();
        // Killer's order of -100 makes it wake first and remove the Recorder before that
        // component's own Awake. OnDestroy is tolerated here; any other callback to the victim
        // fails the test.
        Assert.DoesNotContain(Recorder.Journal, s => s.StartsWith("victim.", StringComparison.Ordinal) && !s.EndsWith("OnDestroy", StringComparison.Ordinal));
    }

    [ExecutionOrder(-100)]
    private sealed class Killer : Behaviour
    {
        protected internal override void Awake() => DestroyImmediate(GetComponent<Recorder>());
    }

    [Fact]
    public void DeactivatingAParentDisablesChildrenAndReactivatingEnablesWithoutNewAwake()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>().Tag2 = "c";
        Recorder.Journal.Clear();

        // The child's own active flag is not touched. ActiveInHierarchy turns false through the
        // parent, and that alone triggers OnDisable.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(["c.OnDisable", "c.OnEnable"], Recorder.Journal);
    }

    [Fact]
    public void ObjectsCreatedInactiveWakeOnFirstActivation()
    {
        // SetActive(false) runs before Build wakes anything, so the journal stays empty. The later
        // activation calls Awake and OnEnable immediately, with no step in between.
        var go = _world.Build(() =>
        {
            var g = new GameObject("sleeper");
            g.AddComponent<Recorder>().Tag2 = "s";
            g.SetActive(false);
            return g;
        });
        Assert.Empty(Recorder.Journal);
        go.SetActive(true);
        Assert.Equal(["s.Awake", "s.OnEnable"], Recorder.Journal);
    }

    [Fact]
    public void GetComponentFindsByInterfaceAndSkipsInactiveChildrenUnlessAsked()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var marker = child.AddComponent<Marker>();
        child.SetActive(false);

        Assert.Null(root.GetComponentInChildren<IMarker>());
        Assert.Same(marker, root.GetComponentInChildren<IMarker>(includeInactive: true));
        child.SetActive(true);
        Assert.Same(marker, root.GetComponentInChildren<IMarker>());
        // The search upwards starts at the object itself, so child finds its own marker.
        Assert.Same(marker, child.GetComponentInParent<IMarker>());
    }

    private interface IMarker { }
    private sealed class Marker : Behaviour, IMarker { }

    [Fact]
    public void RequiredComponentsAreAddedFirst()
    {
        var go = new GameObject("needy");
        // RequireComponent on Needy names Marker, so adding Needy alone is enough to give the
        // object both.
        go.AddComponent<Needy>();
        Assert.NotNull(go.GetComponent<Marker>());
    }

    [RequireComponent(typeof(Marker))]
    private sealed class Needy : Behaviour { }

    [Fact]
    public void InstantiateClonesTheTreeRemapsInnerReferencesAndWakesAtOnce()
    {
        // The callback builds the template once, and its link points at the template's own wheel.
        // Each clone must swap that reference for its own child.
        var template = new Prefab("car", root =>
        {
            var wheel = new GameObject("wheel");
            wheel.Transform.SetParent(root.Transform);
            wheel.Transform.LocalPosition = new Vector3(1, 0, 2);
            var link = root.AddComponent<Linker>();
            link.Wheel = wheel.Transform;
            link.Values = [1, 2, 3];
            link.Points = [new Vector3(1, 2, 3), new Vector3(4, 5, 6)];
        });

        var a = template.Instantiate(new Vector3(10, 0, 0), Quaternion.Identity);
        var b = template.Instantiate(new Vector3(-10, 0, 0), Quaternion.Identity);
        var la = a.GetComponent<Linker>()!;
        var lb = b.GetComponent<Linker>()!;

        // Woken is set only if Wheel was filled in before Awake ran, so this also proves that
        // fields are copied and remapped before waking.
        Assert.True(la.Woken);
        Assert.Same(a.Transform.Find("wheel"), la.Wheel);
        Assert.NotSame(la.Wheel, lb.Wheel);
        // The clone's root is at x = 10 and the wheel's local x is 1, giving 11 in world space.
        Assert.Equal(new Vector3(11, 0, 2), la.Wheel!.Position);
        // Each clone owns its arrays, so changing one car's values must not show up in the other.
        la.Values[0] = 99;
        Assert.Equal(1, lb.Values[0]);
        la.Points[1] = Vector3.Zero;
        Assert.Equal([new Vector3(1, 2, 3), new Vector3(4, 5, 6)], lb.Points);
        // The template has a Wheel as well, so a false flag here means its Awake never ran.
        Assert.False(template.Template.GetComponent<Linker>()!.Woken);
    }

    private sealed class Linker : Behaviour
    {
        public Transform? Wheel;
        public int[] Values = [];
        public Vector3[] Points = [];
        public bool Woken;
        protected internal override void Awake() => Woken = Wheel is not null;
    }

    [Fact]
    public void DontDestroyOnLoadSurvivesASingleSceneLoad()
    {
        BuildSettings.Add("A", 0, _ => new GameObject("a-thing"));
        BuildSettings.Add("B", 1, _ => new GameObject("b-thing"));
        // Both loads complete before returning, so the results can be checked without a step.
        // Loading B replaces scene A and destroys its objects, but not the keeper.
        SceneManager.LoadScene("A");
        var keeper = new GameObject("keeper");
        Object.DontDestroyOnLoad(keeper);
        var local = GameObject.Find("a-thing");

        SceneManager.LoadScene(1);
        Assert.True(Object.Exists(keeper));
        Assert.False(Object.Exists(local));
        Assert.NotNull(GameObject.Find("b-thing"));
        Assert.Equal("B", SceneManager.GetActiveScene().Name);
    }
}
