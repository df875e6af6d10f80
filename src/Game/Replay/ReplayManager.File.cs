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

    /// <summary>The recording as replay-file text.</summary>
    public string ToJson() => JsonSerializer.Serialize(new ReplayDataWrapper { length = _timeline.Length, frames = _replayData }, JsonSerializerSettings);

    /// <summary>Writes the recording to this scene's replay file, replacing it only once the new text is complete.</summary>
    public void Save()
    {
        string path = FullSavePath;
        try
        {
            Directory.CreateDirectory(SavePath);
            string text = ToJson();
            string temporary = path + ".tmp";
            File.WriteAllText(temporary, text, new System.Text.UTF8Encoding(false));
            File.Move(temporary, path, overwrite: true);
            Log.Info("Replay data saved to: " + path, this);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"Replay data could not be saved to {path}: {e.Message}", this);
        }
    }

    /// <summary>Reads this scene's replay file; a damaged file is refused and the recording in memory kept.</summary>
    public void Load()
    {
        string path = FullSavePath;
        if (!File.Exists(path))
        {
            Log.Warning("No replay data file found at " + path, this);
            return;
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Replay data could not be read from {path}: {e.Message}", this);
            return;
        }
        if (!TryParse(text, out var loaded, out string error))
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
    {
        result = new ReplayDataWrapper();
        ReplayDataWrapper? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<ReplayDataWrapper>(text, JsonSerializerSettings);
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
        if (frames is null) { error = "\"frames\" is missing"; return false; }
        if (!float.IsFinite(loaded.length) || loaded.length < 0f) { error = $"the length {loaded.length} is not a time"; return false; }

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
            ids.Clear();
            foreach (var record in frame.objects)
            {
                if (!ids.Add(record.id)) { error = $"frame {f} holds object {record.id} twice"; return false; }
                foreach (var (component, sample) in record.data)
                {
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
}
