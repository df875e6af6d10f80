using System.Text.Json;

public sealed partial class ReplayManager
{
    /// <summary>The shared JSON options with the replay's value, record, vector and rotation converters.</summary>
    public static JsonSerializerOptions JsonSerializerSettings { get; } = CreateSettings();

    public static string SavePath => Path.Combine(Application.PersistentDataPath, "Replay");

    public static string FullSavePath => SavePath + "/" + SceneManager.GetActiveScene().Name + ".json";

    private static JsonSerializerOptions CreateSettings()
    {
        var options = new JsonSerializerOptions(Json.Options);
        options.Converters.Add(new ReplayValueJsonConverter());
        options.Converters.Add(new ReplayObjectDataJsonConverter());
        options.Converters.Add(new Vector3Converter());
        options.Converters.Add(new QuaternionConverter());
        options.MakeReadOnly();
        return options;
    }

    /// <summary>The format of the replay file this game writes; a higher one comes from a newer game and is refused.</summary>
    public const int FileVersion = 1;

    // What a load accepts. A long session in the driving scene (four cars at 30 samples a second) writes about
    // 130 MB an hour, so these sit well above a few hours of it and far below what would exhaust memory.
    public const long MaxFileBytes = 256L * 1024 * 1024;
    public const int MaxFrames = 2_000_000;
    public const int MaxObjectsPerFrame = 10_000;
    public const int MaxComponentsPerObject = 64;
    public const int MaxValuesPerSample = 256;
    public const float MaxLength = 1_000_000f;
    /// <summary>No recorded vector or rotation member is larger: beyond it a position or speed is nonsense and turns physics into NaN.</summary>
    public const float MaxMagnitude = 1e9f;

    /// <summary>The recording as replay-file text.</summary>
    public string ToJson() => JsonSerializer.Serialize(Root(), JsonSerializerSettings);

    private ReplayDataWrapper Root() => new() { length = _timeline.Length, frames = _replayData };

    /// <summary>
    /// Writes the recording to this scene's replay file. The old file is replaced only by a complete file that
    /// this game would load back; anything else is logged and the old file stays.
    /// </summary>
    public void Save()
    {
        string path = FullSavePath;
        try
        {
            Directory.CreateDirectory(SavePath);
            AtomicFile.DeleteOrphans(path);
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(Root(), JsonSerializerSettings);
            if (!TryParse(bytes, out _, out string error))
            {
                Log.Error($"Replay data was not saved to {path}: the recording could not be loaded back ({error}); the previous file is kept.", this);
                return;
            }
            AtomicFile.WriteAllBytes(path, bytes);
            Log.Info("Replay data saved to: " + path, this);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"Replay data could not be saved to {path}: {e.Message}", this);
        }
    }

    /// <summary>Reads this scene's replay file; a damaged, oversized or foreign file is refused and the recording in memory kept.</summary>
    public void Load()
    {
        string path = FullSavePath;
        AtomicFile.DeleteOrphans(path);
        if (!File.Exists(path))
        {
            Log.Warning("No replay data file found at " + path, this);
            return;
        }
        byte[] bytes;
        try
        {
            if (!FileKind.IsRegularFile(path))
            {
                Log.Error($"Replay data at {path} is not a plain file and was not loaded.", this);
                return;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
            {
                Log.Error($"Replay data in {path} is {stream.Length} bytes, more than the {MaxFileBytes} a replay may have; the current recording is kept.", this);
                return;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Replay data could not be read from {path}: {e.Message}", this);
            return;
        }
        if (!TryParse(bytes, out var loaded, out string error))
        {
            Log.Error($"Replay data in {path} is damaged and was not loaded ({error}); the current recording is kept.", this);
            return;
        }
        _timeline = new Timeline(loaded.length);
        _replayData = loaded.frames!;
        _recordLength.Invoke(loaded.length);
        Log.Info("Replay data loaded from: " + path, this);
    }

    /// <summary>Reads replay-file text into new frames and checks them; nothing of this manager changes.</summary>
    public static bool TryParse(string text, out ReplayDataWrapper result, out string error)
        => TryParse(System.Text.Encoding.UTF8.GetBytes(text), out result, out error);

    /// <summary>Reads replay-file bytes (UTF-8) into new frames and checks them; nothing of this manager changes.</summary>
    public static bool TryParse(ReadOnlySpan<byte> utf8, out ReplayDataWrapper result, out string error)
    {
        result = new ReplayDataWrapper();
        if (utf8.Length > MaxFileBytes)
        {
            error = $"{utf8.Length} bytes is more than the {MaxFileBytes} a replay may have";
            return false;
        }
        ReplayDataWrapper? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<ReplayDataWrapper>(utf8, JsonSerializerSettings);
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
        if (parsed is null)
        {
            error = "the file holds no replay";
            return false;
        }
        if (!ProcessLoadedData(parsed, out error)) return false;
        result = parsed;
        return true;
    }

    /// <summary>
    /// Checks what the reader cannot: a finite length that covers the frames, frame times that rise, one record per
    /// object in each frame, and for each object's component the same sample length and kinds in every frame.
    /// </summary>
    internal static bool ProcessLoadedData(ReplayDataWrapper loaded, out string error)
    {
        var frames = loaded.frames;
        if (loaded.version is < 1 or > FileVersion) { error = $"the file's version {loaded.version} is not one this game reads (it reads {FileVersion})"; return false; }
        if (frames is null) { error = "\"frames\" is missing"; return false; }
        if (!float.IsFinite(loaded.length) || loaded.length < 0f || loaded.length > MaxLength) { error = $"the length {loaded.length} is not a time"; return false; }
        if (frames.Count > MaxFrames) { error = $"{frames.Count} frames is more than the {MaxFrames} a replay may have"; return false; }

        var shapes = new Dictionary<(int id, int component), ReplayValue[]>();
        var ids = new HashSet<int>();
        float previous = float.NegativeInfinity;
        for (int f = 0; f < frames.Count; f++)
        {
            var frame = frames[f];
            if (!float.IsFinite(frame.time) || frame.time < 0f) { error = $"frame {f} has the time {frame.time}"; return false; }
            if (frame.time <= previous) { error = $"frame {f} at {frame.time} s does not come after the frame before it at {previous} s"; return false; }
            previous = frame.time;
            if (frame.objects is null) { error = $"frame {f} has no \"objects\""; return false; }
            if (frame.objects.Count > MaxObjectsPerFrame) { error = $"frame {f} holds {frame.objects.Count} objects, more than the {MaxObjectsPerFrame} a frame may have"; return false; }
            ids.Clear();
            foreach (var record in frame.objects)
            {
                if (!ids.Add(record.id)) { error = $"frame {f} holds object {record.id} twice"; return false; }
                foreach (var (component, sample) in record.data)
                {
                    for (int i = 0; i < sample.Length; i++)
                    {
                        if (!IsPlausible(sample[i]))
                        {
                            error = $"frame {f}: value {i} of component {component} of object {record.id} is out of range";
                            return false;
                        }
                    }
                    if (!shapes.TryGetValue((record.id, component), out var first))
                    {
                        shapes.Add((record.id, component), sample);
                        continue;
                    }
                    if (sample.Length != first.Length)
                    {
                        error = $"frame {f}: component {component} of object {record.id} has {sample.Length} values, not {first.Length} as before";
                        return false;
                    }
                    for (int i = 0; i < sample.Length; i++)
                    {
                        if (sample[i].Kind != first[i].Kind)
                        {
                            error = $"frame {f}: value {i} of component {component} of object {record.id} is {sample[i].Kind}, not {first[i].Kind} as before";
                            return false;
                        }
                    }
                }
            }
        }
        if (frames.Count > 0 && loaded.length < frames[^1].time)
        {
            error = $"the length {loaded.length} s ends before the last frame at {frames[^1].time} s";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>
    /// False for a vector or rotation with a member beyond MaxMagnitude, or a rotation of no length: physics turns
    /// either into NaN. Plain floats are any component's own business and are only required to be finite.
    /// </summary>
    internal static bool IsPlausible(ReplayValue value)
    {
        switch (value.Kind)
        {
            case ReplayValueKind.Vector3:
            {
                var v = Vector3.Abs(value.AsVector3);
                return MathF.Max(v.X, MathF.Max(v.Y, v.Z)) <= MaxMagnitude;
            }
            case ReplayValueKind.Rotation:
            {
                var q = value.AsRotation;
                var v = Vector4.Abs(new Vector4(q.X, q.Y, q.Z, q.W));
                return MathF.Max(MathF.Max(v.X, v.Y), MathF.Max(v.Z, v.W)) is > 1e-6f and <= MaxMagnitude;
            }
            default:
                return true;
        }
    }
}
