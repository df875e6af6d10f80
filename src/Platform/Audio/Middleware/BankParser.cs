/*
 * Turns the JSON bytes of one bank into a BankRecord holding its path-to-GUID table, buses, VCAs
 * and events. Parse opens the document and works down from the root: ReadArray walks each list and
 * hands its elements to a reader such as ReadEvent, which in turn reads parameters, instruments
 * and their automation curves. The Optional helpers supply a default for a missing property but
 * throw when one is present with the wrong type. Numbers with a usable range are mostly clamped,
 * while unknown words and broken structure throw, so a caller gets a whole record or none. No
 * state is kept between calls.
 */
using System.Globalization;
using System.Text.Json;

namespace Platform.Audio.Middleware;

/// <summary>Reads a bank file (JSON) into a BankRecord; a malformed file throws a FormatException that says what is wrong.</summary>
internal static class BankParser
{
    /// <summary>
    /// The name comes from the caller, not from the JSON. LoadCount, State, Folder and
    /// SamplesLoaded keep their defaults here, and sample files are only named, not opened.
    /// </summary>
    public static BankRecord Parse(string name, ReadOnlySpan<byte> json)
    {
        JsonDocument doc;
        try
        {
            // The reader works directly on the span, and ParseValue copies what it reads, so the
            // document does not depend on the caller's buffer. Trailing commas and comments are
            // accepted.
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            doc = JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException e)
        {
            throw new FormatException($"not valid JSON ({e.Message})");
        }
        // Elements are unusable once the document is disposed, so everything kept in the record
        // must be copied out as strings, numbers or arrays inside this block. ReadArray runs its
        // callbacks at once, which keeps them within it.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
            var bank = new BankRecord
            {
                Name = name,
                Guid = OptionalGuid(root, "guid"),
                IsMaster = OptionalBool(root, "master", false),
            };
            // The presence of the property marks a strings bank, even when the object is empty.
            // Bank.Strings ignores case, so of two paths differing only in case the later one
            // wins.
            if (root.TryGetProperty("strings", out var strings))
            {
                if (strings.ValueKind != JsonValueKind.Object) throw new FormatException("\"strings\" must be an object of path to GUID");
                bank.IsStrings = true;
                foreach (var p in strings.EnumerateObject()) bank.Strings[p.Name] = ParseGuid(p.Value, $"strings \"{p.Name}\"");
            }
            bank.Buses = ReadArray(root, "buses", ReadBus);
            bank.Vcas = ReadArray(root, "vcas", ReadVca);
            // Each event receives the bank as a back reference; bank.Events itself is still empty
            // while the events are being read.
            bank.Events = ReadArray(root, "events", e => ReadEvent(e, bank));
            return bank;
        }
    }

    private static BusDefinition ReadBus(JsonElement e) => new()
    {
        Path = RequiredPath(e, "bus:/"),
        Guid = OptionalGuid(e, "guid"),
        VolumeDb = OptionalFloat(e, "volume", 0f),
    };

    private static VcaDefinition ReadVca(JsonElement e) => new()
    {
        Path = RequiredPath(e, "vca:/"),
        Guid = OptionalGuid(e, "guid"),
        Buses = ReadArray(e, "buses", b => b.ValueKind == JsonValueKind.String ? b.GetString()! : throw new FormatException("a VCA's buses are paths")),
    };

    /// <summary>
    /// Unlike a bus or VCA, an event must carry a GUID; the path is read first so that later errors
    /// can name the event.
    /// </summary>
    private static EventDefinition ReadEvent(JsonElement e, BankRecord bank)
    {
        var def = new EventDefinition
        {
            Path = RequiredPath(e, "event:/"),
            Bank = bank,
        };
        if (!e.TryGetProperty("guid", out var g)) throw new FormatException($"event '{def.Path}' has no \"guid\"");
        def.Guid = ParseGuid(g, $"event '{def.Path}'");
        def.BusPath = OptionalString(e, "bus", "bus:/");
        def.Is3D = OptionalBool(e, "3d", false);
        // The minimum is settled first because it is the floor for the maximum: with both given as
        // 0, each becomes 0.01.
        def.MinDistance = Math.Max(0.01f, OptionalFloat(e, "minDistance", 1f));
        def.MaxDistance = Math.Max(def.MinDistance, OptionalFloat(e, "maxDistance", 100f));
        def.FadeOut = Math.Max(0f, OptionalFloat(e, "fadeOut", 0f));
        def.VolumeDb = OptionalFloat(e, "volume", 0f);
        def.Parameters = ReadArray(e, "parameters", p =>
        {
            var pd = new ParameterDefinition
            {
                Name = OptionalString(p, "name", ""),
                Minimum = OptionalFloat(p, "min", 0f),
                Maximum = OptionalFloat(p, "max", 1f),
            };
            if (pd.Name.Length == 0) throw new FormatException($"a parameter of '{def.Path}' has no name");
            // Equal bounds are allowed, but min 2 with no max fails, since max falls back to 1.
            // Math.Clamp below would throw an ArgumentException on reversed bounds.
            if (!(pd.Maximum >= pd.Minimum)) throw new FormatException($"parameter '{pd.Name}' of '{def.Path}' has max below min");
            // A missing default becomes the minimum, and one outside the range is pulled in: 15 in
            // a range of 0 to 10 gives 10.
            pd.Default = Math.Clamp(OptionalFloat(p, "default", pd.Minimum), pd.Minimum, pd.Maximum);
            return pd;
        });
        // Must follow the parameters, because ReadAutomation looks names up in def.Parameters and
        // stores their indexes.
        def.Instruments = ReadArray(e, "instruments", i => ReadInstrument(i, def));
        return def;
    }

    private static InstrumentDefinition ReadInstrument(JsonElement e, EventDefinition ev)
    {
        string type = OptionalString(e, "type", "");
        // Hold depends on whether the property exists. Without it the value is -1 and an
        // oscillator or noise runs until stopped; a written -2 is raised to 0, which makes the
        // sound end by itself.
        var inst = new InstrumentDefinition
        {
            Kind = type switch
            {
                "sample" => InstrumentKind.Sample,
                "loop" => InstrumentKind.Loop,
                "playlist" => InstrumentKind.Playlist,
                "oscillator" => InstrumentKind.Oscillator,
                "noise" => InstrumentKind.Noise,
                _ => throw new FormatException($"instrument of '{ev.Path}' has unknown type '{type}'"),
            },
            VolumeDb = OptionalFloat(e, "volume", 0f),
            Pitch = Math.Max(0f, OptionalFloat(e, "pitch", 1f)),
            Start = Math.Max(0f, OptionalFloat(e, "start", 0f)),
            Frequency = Math.Max(0f, OptionalFloat(e, "frequency", 100f)),
            SweepTo = Math.Max(0f, OptionalFloat(e, "sweepTo", 0f)),
            Jitter = Math.Clamp(OptionalFloat(e, "jitter", 0f), 0f, 0.5f),
            Attack = Math.Max(0f, OptionalFloat(e, "attack", 0.005f)),
            Hold = e.TryGetProperty("hold", out _) ? Math.Max(0f, OptionalFloat(e, "hold", 0f)) : -1f,
            Release = Math.Max(0f, OptionalFloat(e, "release", 0f)),
        };
        if (inst.Kind == InstrumentKind.Oscillator)
        {
            // Giving harmonics changes the default waveform from "sine" to "harmonics"; an
            // explicit waveform still takes precedence. A null table from ForWaveform is reported
            // as an error.
            float[]? harmonics = e.TryGetProperty("harmonics", out var h) ? ReadFloats(h, "harmonics") : null;
            string wave = OptionalString(e, "waveform", harmonics is null ? "sine" : "harmonics");
            inst.Wavetable = Wavetables.ForWaveform(wave, harmonics)
                ?? throw new FormatException($"oscillator of '{ev.Path}' has unknown waveform '{wave}' (or no harmonics)");
        }
        if (inst.Kind == InstrumentKind.Noise)
        {
            string color = OptionalString(e, "color", "white");
            inst.NoiseColor = color switch
            {
                "white" => NoiseColor.White,
                "pink" => NoiseColor.Pink,
                "brown" => NoiseColor.Brown,
                _ => throw new FormatException($"noise of '{ev.Path}' has unknown color '{color}'"),
            };
        }
        if (e.TryGetProperty("modulation", out var mod))
        {
            inst.ModRate = Math.Max(0f, OptionalFloat(mod, "rate", 0f));
            inst.ModRatio = Math.Max(0f, OptionalFloat(mod, "ratio", 0f));
            inst.ModDepth = Math.Clamp(OptionalFloat(mod, "depth", 0f), 0f, 1f);
        }
        if (inst.Kind is InstrumentKind.Sample or InstrumentKind.Loop or InstrumentKind.Playlist)
        {
            // A sample or loop gets a one-element array, so all three kinds share Files. A missing
            // "file" becomes an empty name and a missing "files" an empty array; the next check
            // rejects both.
            inst.Files = inst.Kind == InstrumentKind.Playlist
                ? ReadArray(e, "files", f => f.ValueKind == JsonValueKind.String ? f.GetString()! : throw new FormatException("playlist files are paths"))
                : [OptionalString(e, "file", "")];
            if (inst.Files.Length == 0 || Array.Exists(inst.Files, f => f.Length == 0))
                throw new FormatException($"sample instrument of '{ev.Path}' names no file");
            foreach (var f in inst.Files)
                if (!IsSafeRelativePath(f)) throw new FormatException($"sample file '{f}' of '{ev.Path}' must be a path inside the bank folder");
            // Only the exact word "sequential" sets this; any other string leaves it false.
            inst.Sequential = OptionalString(e, "mode", "random") == "sequential";
            inst.LoopPlaylist = OptionalBool(e, "loop", false);
            // Clips and ClipTried run parallel to Files by index, so the three lengths must stay
            // equal.
            inst.Clips = new AudioClip?[inst.Files.Length];
            inst.ClipTried = new bool[inst.Files.Length];
        }
        // A filter object without a type is a low-pass. Out-of-range settings are clamped, so a q
        // of 0 becomes 0.1.
        if (e.TryGetProperty("filter", out var filter))
        {
            string ft = OptionalString(filter, "type", "lowpass");
            inst.Filter = ft switch
            {
                "lowpass" => FilterKind.LowPass,
                "highpass" => FilterKind.HighPass,
                "bandpass" => FilterKind.BandPass,
                _ => throw new FormatException($"filter of '{ev.Path}' has unknown type '{ft}'"),
            };
            inst.Cutoff = Math.Clamp(OptionalFloat(filter, "cutoff", 20000f), 10f, 24000f);
            inst.Q = Math.Clamp(OptionalFloat(filter, "q", 0.707f), 0.1f, 30f);
        }
        // Assign the finished array in one go: the setter splits it into volume and other curves,
        // and elements replaced later would not reach those two arrays.
        inst.Automations = ReadArray(e, "automation", a => ReadAutomation(a, ev));
        return inst;
    }

    private static Automation ReadAutomation(JsonElement a, EventDefinition ev)
    {
        string target = OptionalString(a, "target", "");
        string parameter = OptionalString(a, "parameter", "");
        // The lookup ignores case and returns the first match, so the stored index is only valid
        // for this event's parameter order.
        int index = ev.FindParameter(parameter);
        if (index < 0) throw new FormatException($"automation in '{ev.Path}' follows unknown parameter '{parameter}'");
        var auto = new Automation
        {
            ParameterIndex = index,
            Target = target switch
            {
                "volume" => AutomationTarget.Volume,
                "pitch" => AutomationTarget.Pitch,
                "frequency" => AutomationTarget.Frequency,
                "cutoff" => AutomationTarget.Cutoff,
                _ => throw new FormatException($"automation in '{ev.Path}' has unknown target '{target}'"),
            },
        };
        if (!a.TryGetProperty("points", out var pts) || pts.ValueKind != JsonValueKind.Array || pts.GetArrayLength() == 0)
            throw new FormatException($"automation of '{parameter}' in '{ev.Path}' has no points");
        int n = pts.GetArrayLength();
        auto.X = new float[n];
        auto.Y = new float[n];
        int k = 0;
        foreach (var p in pts.EnumerateArray())
        {
            var xy = ReadFloats(p, "a point");
            if (xy.Length != 2) throw new FormatException($"a point of '{parameter}' in '{ev.Path}' is not [x, y]");
            // Automation.Evaluate searches X in ascending order and divides by the gap between
            // neighbours, so equal or falling values would break it. With points [0, 0] and [10,
            // 1], an input of 5 gives t = 0.5 and a result of 0.5.
            if (k > 0 && !(xy[0] > auto.X[k - 1])) throw new FormatException($"points of '{parameter}' in '{ev.Path}' must rise in x");
            auto.X[k] = xy[0];
            auto.Y[k] = xy[1];
            k++;
        }
        return auto;
    }

    /// <summary>
    /// Judges the text alone, without touching the disk. "sfx/hit.wav" passes; "/hit.wav",
    /// "../hit.wav" and "sfx//hit.wav" do not. Backslashes and colons are refused outright because
    /// what IsPathRooted makes of them varies by platform.
    /// </summary>
    internal static bool IsSafeRelativePath(string path)
    {
        if (path.Length == 0 || Path.IsPathRooted(path) || path.Contains('\\') || path.Contains(':')) return false;
        foreach (var part in path.Split('/'))
            if (part is "" or "." or "..") return false;
        return true;
    }

    /// <summary>
    /// A missing property gives an empty array, never null, but an explicit JSON null throws. File
    /// order is kept, which parameter indexes rely on.
    /// </summary>
    private static T[] ReadArray<T>(JsonElement e, string name, Func<JsonElement, T> read)
    {
        if (!e.TryGetProperty(name, out var a)) return [];
        if (a.ValueKind != JsonValueKind.Array) throw new FormatException($"\"{name}\" must be an array");
        var list = new T[a.GetArrayLength()];
        int i = 0;
        foreach (var item in a.EnumerateArray()) list[i++] = read(item);
        return list;
    }

    private static float[] ReadFloats(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"{what} must be an array of numbers");
        var list = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var v in e.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"{what} must hold numbers");
            list[i++] = Finite(v.GetSingle(), what);
        }
        return list;
    }

    /// <summary>
    /// A missing path reads as empty and so fails the prefix test, which is case-sensitive. The
    /// bare prefix passes, so "bus:/" is a valid bus path.
    /// </summary>
    private static string RequiredPath(JsonElement e, string prefix)
    {
        string path = OptionalString(e, "path", "");
        if (!path.StartsWith(prefix, StringComparison.Ordinal)) throw new FormatException($"path '{path}' must start with \"{prefix}\"");
        return path;
    }

    /// <summary>
    /// The fallback covers only an absent property; an explicit null throws.
    /// </summary>
    private static string OptionalString(JsonElement e, string name, string fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"\"{name}\" must be a string");
    }

    private static float OptionalFloat(JsonElement e, string name, float fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        return v.ValueKind == JsonValueKind.Number ? Finite(v.GetSingle(), name) : throw new FormatException($"\"{name}\" must be a number");
    }

    /// <summary>
    /// GetSingle turns a number too large for a float, such as 1e39, into infinity. Refusing it
    /// here means the clamps and comparisons above see only finite values.
    /// </summary>
    private static float Finite(float value, string what)
        => float.IsFinite(value) ? value : throw new FormatException($"{what} is out of range");

    private static bool OptionalBool(JsonElement e, string name, bool fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"\"{name}\" must be true or false"),
        };
    }

    /// <summary>
    /// A missing GUID becomes Guid.Empty, while a malformed one still throws.
    /// </summary>
    private static Guid OptionalGuid(JsonElement e, string name)
        => e.TryGetProperty(name, out var v) ? ParseGuid(v, $"\"{name}\"") : Guid.Empty;

    private static Guid ParseGuid(JsonElement v, string what)
    {
        // The kind is tested first because GetString throws its own exception type on a number or
        // an object.
        if (v.ValueKind == JsonValueKind.String && Guid.TryParse(v.GetString(), CultureInfo.InvariantCulture, out var g)) return g;
        throw new FormatException($"{what} is not a GUID");
    }
}
