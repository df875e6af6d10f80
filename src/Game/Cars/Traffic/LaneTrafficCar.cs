namespace Quillmar.Vehicles.Traffic;

/// <summary>The lane traffic's physical car: the simple traffic car with its bounds measured and the traffic AI aboard.</summary>
public static class LaneTrafficCar
{
    /// <summary>Height of the car's origin above the road when it rests on its wheels, m; lanes run at this height.</summary>
    public const float RideHeight = 0.75f;

    /// <summary>The layer of the cars' slow-down trigger copies.</summary>
    // Apart from the player's near-miss layer (9), which would otherwise count these copies as cars.
    public const int TrafficTriggerLayer = 10;

    private static GameObject? s_template;

    static LaneTrafficCar() => EngineLoop.AddResetHook(() => s_template = null);

    /// <summary>A shared template for test set-ups; scenes that change the template build their own with <see cref="Create"/>.</summary>
    public static GameObject Template => s_template ??= Create();

    /// <summary>A new template (in no scene, never woken) that instantiates into a lane car.</summary>
    public static GameObject Create(string name = "Lane Traffic Car")
    {
        using var scope = TemplateScope.Begin();
        var vehicle = SimpleTrafficCar.Build(name, Vector3.Zero, Quaternion.Identity, new Color(1f, 1f, 1f, 1f));
        var root = vehicle.GameObject;
        root.AddComponent<VehicleBounds>().UpdateBounds();
        var ai = root.AddComponent<TrafficAI>();
        ai._vehiclesLayer = 1 << SimpleTrafficCar.VehicleLayer;
        // Steer about the rear axle, so the nose swings towards the target as a driver's would.
        ai._steeringCenter = new Vector3(0f, 0f, -1.35f);
        // The AI decides five times a second: it must see the car ahead from about 15 m to pull up behind it.
        ai._checkDistance = 10f;
        // Bumped by other traffic or the player, a lane car loses speed; its trigger copies stay off the vehicle layer the AI looks for.
        root.AddComponent<TrafficTrigger>()._trafficLayer = TrafficTriggerLayer;
        return root;
    }
}
