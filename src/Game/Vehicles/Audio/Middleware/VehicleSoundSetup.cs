using System.Text.Json;
using Platform.Audio.Middleware;

namespace Quillmar.Vehicles.Audio;

/// <summary>
/// Gives a car built from a template its sounds from the car bank: the engine (on the engine), a skid loop on every
/// wheel, the turbo, the door and the horn on the body, the horn bound to the cockpit's horn event.
/// </summary>
public static class VehicleSoundSetup
{
    public const string BankName = "Car";
    public const string EventFolder = "event:/Car/";
    public const string HornEventName = "horn";

    // A lean-out pops a few times as the throttle closes rather than on every step.
    internal const float BackfireInterval = 0.12f;
    internal const float ShiftBackfireInterval = 0.3f;

    /// <summary>Adds the sound components under the car's root; a missing or unreadable bank leaves the car silent with a warning.</summary>
    public static void Attach(GameObject root, string bankName = BankName)
    {
        var bank = ReadBank(bankName, out var events);
        if (bank is null) return;

        var engine = root.GetComponentInChildren<Engine>(includeInactive: true);
        if (engine is not null)
        {
            var sound = engine.GameObject.AddComponent<SoundEngine>();
            sound._bank = bank;
            Refer(sound._engineExt, events, bankName);
            Refer(sound._limiter, events, bankName);
            Refer(sound._startUp, events, bankName);
            Refer(sound._backfireExt, events, bankName);
            Refer(sound._shiftBackfireExt, events, bankName);
            sound._backfireExt._interval = BackfireInterval;
            sound._shiftBackfireExt._interval = ShiftBackfireInterval;

            var turbo = engine.GameObject.AddComponent<SoundTurboAudio>();
            turbo._bank = bank;
            Refer(turbo._turboExt, events, bankName);
        }

        foreach (var wheel in root.GetComponentsInChildren<WheelController>(includeInactive: true))
        {
            var skid = wheel.GameObject.AddComponent<SoundSkidAudio>();
            skid._bank = bank;
            Refer(skid._skidExt, events, bankName);
        }

        var door = root.AddComponent<SoundDoorAudio>();
        door._bank = bank;
        Refer(door._doorEvent, events, bankName);

        var horn = root.AddComponent<SoundHornAudio>();
        horn._hornEvent = Reference(events, HornEventName, bankName);
        root.GetComponent<Cockpit>()?._onHorn.AddPersistentListener(horn.Play, horn);
    }

    private static void Refer(SoundEventBase wrapper, Dictionary<string, Guid> events, string bankName)
        => wrapper._eventRef = Reference(events, wrapper.EventName, bankName);

    private static EventReference Reference(Dictionary<string, Guid> events, string eventName, string bankName)
    {
        string path = EventFolder + eventName;
        if (events.TryGetValue(path, out var guid)) return new EventReference(guid, path);
        Log.Warning($"Sound bank '{bankName}' has no event '{path}'; that sound stays silent.");
        return default;
    }

    // A template is built outside every scene and counts as inactive, hence includeInactive above.
    // The bank's events are looked up once here, as an editor fills in event references from the sound project.
    private static TextAsset? ReadBank(string bankName, out Dictionary<string, Guid> events)
    {
        events = new Dictionary<string, Guid>(StringComparer.OrdinalIgnoreCase);
        string file = Path.Combine(AudioMiddleware.BankFolder, bankName + ".json");
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Car sound bank '{file}' could not be read ({e.Message}); the car is silent.");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("events", out var list) && list.ValueKind == JsonValueKind.Array)
                foreach (var e in list.EnumerateArray())
                    if (e.ValueKind == JsonValueKind.Object
                        && e.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String
                        && e.TryGetProperty("guid", out var g) && g.ValueKind == JsonValueKind.String
                        && Guid.TryParse(g.GetString(), out var guid))
                        events[p.GetString()!] = guid;
        }
        catch (JsonException e)
        {
            Log.Warning($"Car sound bank '{file}' is not valid JSON ({e.Message}); the car is silent.");
            return null;
        }
        return new TextAsset(bankName, bytes);
    }
}
