/*
 * Uses reflection to find out, once per behaviour class, its execution order and which of
 * Behaviour's virtual callbacks it overrides. Behaviour.Info calls Of with its runtime type and
 * keeps the result on the instance; Of builds an entry on a cache miss, and the constructor asks
 * Overrides about one callback at a time. BehaviourList then sorts by the Order found here.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Platform.Physics;
using Platform.Physics2D;

namespace Platform.Core;

/// <summary>
/// Values are distinct single bits so one int can hold a set: a class overriding Update and
/// LateUpdate gets 2 | 4 = 6. Awake, OnEnable, Start, OnDisable and OnDestroy have no bit.
/// </summary>
[Flags]
internal enum Callbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Pause = 8,
    Focus = 16,
    Quit = 32,
    TriggerEnter = 64,
    TriggerStay = 128,
    TriggerExit = 256,
    CollisionEnter = 512,
    CollisionStay = 1024,
    CollisionExit = 2048,
    TriggerEnter2D = 4096,
    TriggerStay2D = 8192,
    TriggerExit2D = 16384,
    CollisionEnter2D = 32768,
    CollisionStay2D = 65536,
    CollisionExit2D = 131072,
    AfterPhysicsStep = 262144,
}

/// <summary>Per class: its execution order and which callbacks it overrides.</summary>
internal sealed class BehaviourTypeInfo
{
    /// <summary>
    /// Two threads missing on one type may both build an entry, but only one is stored and returned
    /// to both.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> s_cache = new();

    public int Order { get; }
    public Callbacks Flags { get; }
    /// <summary>Per-frame callbacks that only change what is drawn.</summary>
    public bool VisualOnly { get; }

    private BehaviourTypeInfo(Type type)
    {
        // Base classes are searched too. Without the attribute the order is 0, and lower orders
        // run first, so -10 comes before it.
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        VisualOnly = type.IsDefined(typeof(VisualOnlyAttribute), true);
        var f = Callbacks.None;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) f |= Callbacks.FixedUpdate;
        if (Overrides(type, nameof(Behaviour.Update))) f |= Callbacks.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) f |= Callbacks.LateUpdate;
        if (Overrides(type, nameof(Behaviour.AfterPhysicsStep))) f |= Callbacks.AfterPhysicsStep;
        // The argument types must match Behaviour's signature; on a mismatch the lookup finds
        // nothing and the bit silently stays clear.
        if (Overrides(type, nameof(Behaviour.OnApplicationPause), typeof(bool))) f |= Callbacks.Pause;
        if (Overrides(type, nameof(Behaviour.OnApplicationFocus), typeof(bool))) f |= Callbacks.Focus;
        if (Overrides(type, nameof(Behaviour.OnApplicationQuit))) f |= Callbacks.Quit;
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter), typeof(Collider))) f |= Callbacks.TriggerEnter;
        if (Overrides(type, nameof(Behaviour.OnTriggerStay), typeof(Collider))) f |= Callbacks.TriggerStay;
        if (Overrides(type, nameof(Behaviour.OnTriggerExit), typeof(Collider))) f |= Callbacks.TriggerExit;
        if (Overrides(type, nameof(Behaviour.OnCollisionEnter), typeof(Collision))) f |= Callbacks.CollisionEnter;
        if (Overrides(type, nameof(Behaviour.OnCollisionStay), typeof(Collision))) f |= Callbacks.CollisionStay;
        if (Overrides(type, nameof(Behaviour.OnCollisionExit), typeof(Collision))) f |= Callbacks.CollisionExit;
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter2D), typeof(Collider2D))) f |= Callbacks.TriggerEnter2D;
        if (Overrides(type, nameof(Behaviour.OnTriggerStay2D), typeof(Collider2D))) f |= Callbacks.TriggerStay2D;
        if (Overrides(type, nameof(Behaviour.OnTriggerExit2D), typeof(Collider2D))) f |= Callbacks.TriggerExit2D;
        if (Overrides(type, nameof(Behaviour.OnCollisionEnter2D), typeof(Collision2D))) f |= Callbacks.CollisionEnter2D;
        if (Overrides(type, nameof(Behaviour.OnCollisionStay2D), typeof(Collision2D))) f |= Callbacks.CollisionStay2D;
        if (Overrides(type, nameof(Behaviour.OnCollisionExit2D), typeof(Collision2D))) f |= Callbacks.CollisionExit2D;
        Flags = f;
    }

    public static BehaviourTypeInfo Of(Type type) => s_cache.GetOrAdd(type, t => new BehaviourTypeInfo(t));

    private static bool Overrides(Type type, string name, params Type[] args)
    {
        // NonPublic is needed because the callbacks are protected internal.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        // An override inherited from a class between Behaviour and this type counts. A method that
        // hides the callback with "new" does not, since its base definition is itself.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
