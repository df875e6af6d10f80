/*
 * Tests binders that listen to a shared event and pass its value on to their own listeners,
 * sometimes scaled, split or decorated. The Add helper builds a configured binder, the test raises
 * the event asset, and lists record what came out and in which order. Binders subscribe when
 * enabled and unsubscribe when disabled, which the tests check through later raises and listener
 * counts. A small derived binder at the end shows how a subclass can alter what is forwarded.
 */
using Platform.SharedValues;
using Platform.Testing;

namespace Game.Tests.Utilities.SharedValues;

public sealed class EventBinderTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Setup runs inside the build callback, so the event and the listeners are assigned before the
    /// binder is enabled and subscribes. A binder configured afterwards would have started without
    /// its event.
    /// </summary>
    private T Add<T>(Action<T> setup) where T : Behaviour => _world.Build(() =>
    {
        var c = new GameObject(typeof(T).Name).AddComponent<T>();
        setup(c);
        return c;
    });

    /// <summary>
    /// 5 * 0.5 = 2.5 reaches the float listener unchanged and the int listener as 2. The negative
    /// case gives -2, where rounding down would give -3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5, 2, 2.5f)]
    [InlineData(0.5f, -5, -2, -2.5f)]
    [InlineData(1f, 7, 7, 7f)]
    public void AnIntEventIsScaledThenCutTowardZero(float ratio, int value, int asInt, float asFloat)
    {
        var points = new EventAsset<int>();
        var ints = new List<int>();
        var floats = new List<float>();
        Add<IntEventBinder>(b =>
        {
            b._event = new EventReference<int>(points);
            b._ratio = ratio;
            b._unityEvent.AddListener(ints.Add);
            b._unityEventFloat.AddListener(floats.Add);
        });
        points.Raise(value);
        Assert.Equal([asInt], ints);
        Assert.Equal([asFloat], floats);
    }

    [Fact]
    public void ABoolEventSaysWhichValueItCarried()
    {
        var horn = new EventAsset<bool>();
        var log = new List<string>();
        Add<BoolEventBinder>(b =>
        {
            b._event = new EventReference<bool>(horn);
            b._unityEvent.AddListener(v => log.Add("value " + v));
            b._onTrue.AddListener(() => log.Add("on"));
            b._onFalse.AddListener(() => log.Add("off"));
        });
        horn.Raise(true);
        horn.Raise(false);
        // The general listener runs before the one specific to true or false.
        Assert.Equal(["value True", "on", "value False", "off"], log);
    }

    [Fact]
    public void TheOtherEventBindersForwardWhileEnabledOnly()
    {
        var speed = new EventAsset<float>();
        var name = new EventAsset<string>();
        var car = new EventAsset<GameObject?>();
        var finished = new VoidEvent();
        var log = new List<string>();
        var floats = Add<FloatEventBinder>(b =>
        {
            b._event = new EventReference<float>(speed);
            b._ratio = 3.6f;
            // The invariant culture keeps the expected text the same on machines with other number
            // formats.
            b._unityEvent.AddListener(v => log.Add("kmh " + v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        });
        var texts = Add<StringEventBinder>(b =>
        {
            b._event = new EventReference<string>(name);
            b._head = "Hello ";
            // A null tail adds nothing to the text, so the result is just head plus value.
            b._tail = null;
            b._unityEvent!.AddListener(v => log.Add(v));
        });
        var objects = Add<SceneObjectEventBinder>(b =>
        {
            b._event = new EventReference<GameObject?>(car);
            b._unityEvent.AddListener(v => log.Add("car " + v?.Name));
        });
        var voids = Add<VoidEventBinder>(b =>
        {
            b._event = finished;
            b._unityEvent.AddListener(() => log.Add("finished"));
        });

        speed.Raise(10f);
        name.Raise("Ana");
        car.Raise(new GameObject("Coupe"));
        finished.Raise();
        Assert.Equal(["kmh 36", "Hello Ana", "car Coupe", "finished"], log);

        floats.Enabled = texts.Enabled = objects.Enabled = voids.Enabled = false;
        speed.Raise(1f);
        name.Raise("x");
        car.Raise(null);
        finished.Raise();
        Assert.Equal(4, log.Count);
        // Zero listeners shows that disabling removes the subscriptions, rather than leaving them
        // in place and ignoring the raises.
        Assert.Equal(0, speed.ListenerCount + name.ListenerCount + car.ListenerCount + finished.ListenerCount);
    }

    [Fact]
    public void AFloatEventBinderWithoutEventStaysQuietAndTheOthersReportIt()
    {
        // The silent binder comes first because the error list belongs to the whole world; after
        // the string binder has reported, it could no longer be checked for emptiness.
        Add<FloatEventBinder>(_ => { });
        Assert.Empty(_world.Errors);
        Add<StringEventBinder>(_ => { });
        Assert.Contains(_world.Errors, e => e.Contains(nameof(StringEventBinder)));
    }

    private readonly record struct Skill(string Id, int Points);

    private sealed class SkillEvent : EventAsset<Skill> { }

    private sealed class SkillBinder : EventBinder<Skill, SkillEvent>
    {
        public readonly List<Skill> Seen = new();

        /// <summary>
        /// Called for each raise while enabled. Seen keeps the value as raised, and the base call
        /// is what reaches _onEvent, here with doubled points: 10 is seen, 20 is forwarded. Without
        /// the base call the listeners would get nothing.
        /// </summary>
        protected override void EventRaised(Skill value)
        {
            Seen.Add(value);
            base.EventRaised(value with { Points = value.Points * 2 });
        }
    }

    [Fact]
    public void ADerivedEventBinderSeesEachRaiseAndForwardsWhatItChooses()
    {
        var skills = new SkillEvent();
        var forwarded = new List<Skill>();
        var binder = Add<SkillBinder>(b =>
        {
            b._event = skills;
            b._onEvent.AddListener(forwarded.Add);
        });
        skills.Raise(new Skill("drift", 10));
        // Going off and on must leave exactly one subscription: none would lose "jump", two would
        // record it twice.
        binder.Enabled = false;
        binder.Enabled = true;
        skills.Raise(new Skill("jump", 3));
        Assert.Equal([new Skill("drift", 10), new Skill("jump", 3)], binder.Seen);
        Assert.Equal([new Skill("drift", 20), new Skill("jump", 6)], forwarded);
    }
}
