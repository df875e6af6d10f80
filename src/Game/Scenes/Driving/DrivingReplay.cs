using Quillmar.Vehicles;

namespace Quillmar.Scenes;

/// <summary>
/// What the driving scene records: the player's car (body and read-out) and the traffic cars, each under a fixed
/// id so a saved replay plays after a restart. During playback the player's controls and the traffic drivers let go,
/// so every car on screen is a replayed one.
/// </summary>
public static class DrivingReplay
{
    public const int PlayerCarId = 1;
    /// <summary>Traffic car n (from 0) records as TrafficFirstId + n.</summary>
    public const int TrafficFirstId = 100;
    public const int ReadOutComponentId = 2;

    public static void TrackPlayerCar(GameObject car, DrivingTelemetry telemetry)
    {
        ReplaySetup.Track(car, PlayerCarId);
        var readOut = car.AddComponent<PlaybackTelemetry>();
        readOut._telemetry = telemetry;
        var generic = car.AddComponent<ReplayGeneric>();
        generic._id = ReadOutComponentId;
        generic._component = readOut;
        generic.UpdateMembers();
    }

    public static void TrackTrafficCar(GameObject car, int index)
    {
        ReplaySetup.Track(car, TrafficFirstId + index);
        var letGo = car.AddComponent<ReplayDisabled>();
        letGo._mode = ReplayDisabled.Modes.Component;
        letGo._components = [car.GetComponent<StraightLaneDriver>()];
    }
}
