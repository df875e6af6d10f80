using Platform.SharedValues;

namespace Quillmar.Vehicles.Garage;

/// <summary>
/// The player's cash, owned cars and selected car, shared by every scene and kept in the preference store. A new
/// save starts with <see cref="_startingCash"/>, enough for the cheapest car.
/// </summary>
[ExecutionOrder(-110)]
public sealed class GarageData : Behaviour
{
    public const string ObjectName = "Garage Data";
    public const string OwnedKey = "owned_vehicles";

    internal int _startingCash = 10_000;

    static GarageData() => EngineLoop.AddResetHook(() => Instance = null);

    /// <summary>The live garage data, once one has woken.</summary>
    public static GarageData? Instance { get; private set; }

    /// <summary>The player's cash: the game's one shared cash value, which the skills pay into too.</summary>
    public IntVariable Cash => GameValues.Cash;
    public IntVariable Selected { get; } = new(0) { Name = "Selected Vehicle", Id = "selected_vehicle" };
    public ValueList<string> Owned { get; } = new() { Name = "Owned Vehicles" };

    // Before the stores load, so that a stored cash value replaces the starting one and a new save keeps it;
    // a balance already kept (earned before the garage ever opened) is never replaced.
    protected internal override void Awake()
    {
        Instance = this;
        if (GameValues.CashIsKept) return;
        Cash.InitialValue = _startingCash;
        Cash.SetWithoutNotify(_startingCash);
    }

    /// <summary>The garage data, made (with its persistent preference store) the first time a scene asks.</summary>
    public static GarageData Ensure(int? startingCash = null)
    {
        if (Instance is { } live && Object.Exists(live)) return live;
        GameValues.EnsureStore();
        var go = new GameObject(ObjectName);
        Object.DontDestroyOnLoad(go);
        using (WakeBatch.Begin())
        {
            go.AddComponent<DefaultPreferenceManager>();
            var data = go.AddComponent<GarageData>();
            if (startingCash is { } cash) data._startingCash = cash;
            var values = go.AddComponent<WatchedVariablesInt>();
            values._variables = [data.Selected];
            values._loadOnStart = true;
            var lists = go.AddComponent<WatchedStringList>();
            lists._variables = [new(OwnedKey, data.Owned)];
            lists._loadOnStart = true;
        }
        return go.GetComponent<GarageData>()!;
    }
}
