/*
 * Tests how the replay manager writes recordings to JSON and reads them back, under a culture with
 * a decimal comma. Most tests start from RecordRun, which records a sliding box with a Gauge, or
 * from hand-built frames; they save, often alter the file, load it and compare frames, values and
 * logged errors. Refusal tests share one rule: a bad file yields a single error and leaves the
 * recording in memory as it was. The helpers below cut or replace text inside a chosen frame, so
 * they depend on the exact compact layout that the first test fixes.
 */
using System.Globalization;
using Platform.Testing;

namespace Game.Tests.Replay;

/// <summary>The replay file: its exact text, a byte-for-byte round trip, value kinds, and damaged files refused.</summary>
public sealed class ReplayFileTests : IDisposable
{
    private readonly TestWorld _world = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch to German, ready for Dispose to restore.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    // A decimal comma in the player's culture must not reach the file.
    public ReplayFileTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _world.Dispose();
    }

    /// <summary>A member-recorded component with every kind, beside a moving body.</summary>
    public sealed class Gauge : Behaviour
    {
        public bool On { get; set; } = true;
        public int Gear { get; set; } = 2;
        /// <summary>
        /// Starts as a whole number on purpose of the format: such a float must be written with
        /// ".0", or it would come back as an integer.
        /// </summary>
        public float Level { get; set; } = 2f;
        public Vector3 Offset { get; set; } = new(1f, 0.1f, -3f);
        public Quaternion Turn { get; set; } = Quaternions.Euler(0f, 30f, 0f);
    }

    /// <summary>
    /// Records 20 steps of a moving box and returns the stopped manager without saving. Callers
    /// index frames up to 5 and rely on the ids -12 and -5 and on the Gauge's member order, so
    /// changes here affect the expected texts and the damage patterns.
    /// </summary>
    private ReplayManager RecordRun()
    {
        var manager = ReplayScene.Manager(_world);
        var gauge = _world.Build(() =>
        {
            ReplayScene.Ground();
            var box = ReplayScene.Box(new Vector3(0f, 0.5f, 0f), id: -12);
            box.Velocity = new Vector3(0f, 0f, 4f);
            var g = box.GameObject.AddComponent<Gauge>();
            var generic = box.GameObject.AddComponent<ReplayGeneric>();
            generic._id = -5;
            generic._component = g;
            // Builds the member rows from the component, so the component has to be assigned
            // first.
            generic.UpdateMembers();
            return g;
        });
        manager.Record();
        for (int i = 0; i < 20; i++)
        {
            // Steps of 0.25 are exact in binary, so the file can be checked for literal texts such
            // as 2.5 and 3.0.
            gauge.Level += 0.25f;
            _world.Step();
        }
        manager.StopRecording();
        return manager;
    }

    [Fact]
    public void SavingWritesCompactJsonWithExactFloatsAtTheScenesPath()
    {
        var manager = RecordRun();
        manager.Save();
        string path = Path.Combine(_world.DataDirectory, "Replay", SceneManager.GetActiveScene().Name + ".json");
        Assert.Equal(path, manager.GetType().GetProperty("FullSavePath")!.GetValue(null));
        Assert.True(File.Exists(path));
        string text = File.ReadAllText(path);
        Assert.DoesNotContain("\n", text);
        Assert.StartsWith("{\"length\":", text);
        Assert.Contains(",\"frames\":[{\"time\":", text);
        Assert.Contains("{\"id\":-12,\"templateId\":", text);
        Assert.Contains(",\"disconnected\":", text);
        // Component ids as decimal text in replayable order; the gauge's members in row order with their kinds.
        // Component ids as decimal text in replayable order; the gauge's members in row order with their kinds
        // (its Enabled flag last), whole floats with ".0".
        Assert.Matches("\"data\":\\{\"1\":\\[\\{\"x\":[^}]*\\},\\{\"x\":[^}]*,\"w\":[^}]*\\},\\{[^}]*\\},\\{[^}]*\\}\\],\"-5\":\\[true,2,", text);
        // One whole Gauge sample: 2.5 is the level after two increments, and the 30 degree yaw
        // gives sin 15° = 0.25881904 for y and cos 15° = 0.9659258 for w.
        Assert.Contains(",\"-5\":[true,2,2.5,{\"x\":1.0,\"y\":0.1,\"z\":-3.0},{\"x\":0.0,\"y\":0.25881904,\"z\":0.0,\"w\":0.9659258},true]", text);
        Assert.Contains("[true,2,3.0,", text);
        // This is how 2.5 would look if the German decimal comma leaked into the file.
        Assert.DoesNotContain("[true,2,2,5", text);
        Assert.Contains("Replay data saved to: " + path, _world.Logs.Select(l => l.Text));
    }

    [Fact]
    public void ALoadedRecordingSavesAgainByteForByteAndKeepsItsKinds()
    {
        var manager = RecordRun();
        manager.Save();
        byte[] first = File.ReadAllBytes(ReplayManager.FullSavePath);
        var saved = manager.Frames.ToList();

        // A second manager starts without the recording, so what it holds after Load comes from
        // the file.
        var other = ReplayScene.Manager(_world);
        var lengths = new List<float>();
        other._recordLength.AddListener(lengths.Add);
        other.Load();
        Assert.Equal(manager.RecordedFrames, other.RecordedFrames);
        Assert.Equal(manager.RecordLength, other.RecordLength);
        // The length event must fire once per load, with the loaded length.
        Assert.Equal(new[] { manager.RecordLength }, lengths);
        for (int f = 0; f < saved.Count; f++)
        {
            Assert.Equal(saved[f].time, other.Frames[f].time);
            var a = saved[f].objects[0].data;
            var b = other.Frames[f].objects[0].data;
            Assert.Equal(a.Keys, b.Keys);
            foreach (var key in a.Keys) Assert.Equal(a[key], b[key]);
        }

        // With the first file gone, the bytes compared below can only come from the second
        // manager's save.
        File.Delete(ReplayManager.FullSavePath);
        other.Save();
        Assert.Equal(first, File.ReadAllBytes(ReplayManager.FullSavePath));
    }

    /// <summary>
    /// The kind follows from the text alone. A number with a point or exponent is a float,
    /// otherwise an integer. An object is a rotation only if it has a w written as a float: "w":1.0
    /// makes one in whatever position it stands, while "w":4 is ignored and leaves a vector.
    /// Missing members read as 0.
    /// </summary>
    [Theory]
    [InlineData("{\"w\":1.0,\"x\":0.0,\"y\":0.0,\"z\":0.5}", ReplayValueKind.Rotation, "1,0,0,0.5")]
    [InlineData("{\"z\":3.0,\"x\":1.0,\"y\":2.0}", ReplayValueKind.Vector3, "1,2,3")]
    [InlineData("{\"y\":2.0}", ReplayValueKind.Vector3, "0,2,0")]
    [InlineData("{\"x\":1.0,\"y\":2.0,\"z\":3.0,\"w\":4}", ReplayValueKind.Vector3, "1,2,3")]
    [InlineData("2.0", ReplayValueKind.Float, "2")]
    [InlineData("2", ReplayValueKind.Int, "2")]
    [InlineData("1e-7", ReplayValueKind.Float, "1E-07")]
    [InlineData("true", ReplayValueKind.Bool, "True")]
    [InlineData("null", ReplayValueKind.Empty, "")]
    public void ValuesComeBackWithTheKindTheirTextShows(string json, ReplayValueKind kind, string expected)
    {
        // Wraps the value in the smallest file that parses, as the only value of component 3. It
        // has no version entry, which the parser accepts.
        string text = "{\"length\":0.0,\"frames\":[{\"time\":0.0,\"objects\":[{\"id\":1,\"templateId\":2,\"disconnected\":false,\"data\":{\"3\":[" + json + "]}}]}]}";
        Assert.True(ReplayManager.TryParse(text, out var loaded, out string error), error);
        var value = loaded.frames![0].objects[0].data[3][0];
        Assert.Equal(kind, value.Kind);
        string shown = kind switch
        {
            ReplayValueKind.Rotation => string.Join(",", new[] { value.AsRotation.X, value.AsRotation.Y, value.AsRotation.Z, value.AsRotation.W }.Select(Invariant)),
            ReplayValueKind.Vector3 => string.Join(",", new[] { value.AsVector3.X, value.AsVector3.Y, value.AsVector3.Z }.Select(Invariant)),
            ReplayValueKind.Float => Invariant(value.AsFloat),
            ReplayValueKind.Int => value.AsInt.ToString(CultureInfo.InvariantCulture),
            ReplayValueKind.Bool => value.AsBool.ToString(),
            _ => "",
        };
        Assert.Equal(expected, shown);
    }

    private static string Invariant(float f) => f.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void FloatsSurviveTheFileExactly()
    {
        // Edge cases for a text round trip: values without a short decimal form, 2^24, a
        // subnormal, negative zero, the largest float and the smallest normal one.
        var floats = new[] { 0.1f, 1f / 3f, 16777216f, 1e-38f, -0f, 3.4028235e38f, 1.17549435e-38f, 123456.79f };
        var frame = new ReplayManager.FrameData { time = 0.1f, objects = new() };
        var data = new OrderedDictionary<int, ReplayValue[]>();
        // Vectors and rotations beyond a billion are refused as nonsense, so the largest floats travel as plain floats only.
        float Member(float f) => MathF.Abs(f) <= ReplayManager.MaxMagnitude ? f : 1f;
        for (int i = 0; i < floats.Length; i++) data.Add(i, [floats[i], new Vector3(Member(floats[i]), -Member(floats[i]), 1f), new Quaternion(Member(floats[i]), 0f, 0f, 1f)]);
        frame.objects.Add(new ReplayManager.ObjectData { id = 1, templateId = 1, data = data });
        var manager = ReplayScene.Manager(_world);
        ReplayScene.Use(manager, frame);
        string text = manager.ToJson();
        Assert.True(ReplayManager.TryParse(text, out var loaded, out string error), error);
        var back = loaded.frames![0].objects[0].data;
        for (int i = 0; i < floats.Length; i++)
        {
            // Comparing bits also catches a lost sign on -0, which ordinary float equality treats
            // as equal to 0.
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(back[i][0].AsFloat));
            Assert.Equal(Member(floats[i]), back[i][1].AsVector3.X);
            Assert.Equal(Member(floats[i]), back[i][2].AsRotation.X);
        }
        // The ".0" keeps a whole float from being read back as an integer.
        Assert.Contains("16777216.0", text);
    }

    [Fact]
    public void ASampleThatCannotBeWrittenLeavesTheSavedFileAsItWas()
    {
        var manager = ReplayScene.Manager(_world);
        ReplayScene.Use(manager, ReplayScene.Frame(0f, (1, Vector3.One)), ReplayScene.Frame(1f, (1, Vector3.One)));
        manager.Save();
        string before = File.ReadAllText(ReplayManager.FullSavePath);
        // Only the second frame is spoiled. A writer working directly on the saved file would
        // already have overwritten it with the valid first frame before it met the NaN.
        manager.Frames[1].objects[0].data[7][0] = new Vector3(float.NaN, 0f, 0f);
        manager.Save();
        var error = Assert.Single(_world.Errors);
        Assert.Contains("could not be saved to " + ReplayManager.FullSavePath, error);
        Assert.Equal(before, File.ReadAllText(ReplayManager.FullSavePath));
    }

    [Fact]
    public void SavingNothingWritesAnEmptyRoot()
    {
        var manager = ReplayScene.Manager(_world);
        manager.Save();
        Assert.Equal("{\"length\":0.0,\"frames\":[],\"version\":1}", File.ReadAllText(ReplayManager.FullSavePath));
    }

    /// <summary>
    /// Each row holds a description, the key that Damaged switches on, and a part of the expected
    /// error. The truncated case has an empty reason, which any string contains, so there only the
    /// path and the word "damaged" are checked.
    /// </summary>
    public static TheoryData<string, string, string> Damage => new()
    {
        { "truncated", "cut", "" },
        { "frames out of order", "swap-times", "does not come after" },
        { "a vector where a rotation was", "rotation-to-vector", "is Vector3, not Rotation" },
        { "a number where a vector was", "vector-to-number", "is Float, not Vector3" },
        { "a sample one value short", "drop-value", "values, not" },
        { "a length before the last frame", "short-length", "ends before the last frame" },
        { "a string value", "string-value", "Expected a replay value" },
        { "a component id that is not a number", "bad-key", "not a decimal integer" },
        { "an integer id written as a float", "float-id", "Expected an integer" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsRefusedAndTheRecordingKept(string what, string damage, string reason)
    {
        var manager = RecordRun();
        manager.Save();
        string path = ReplayManager.FullSavePath;
        string text = File.ReadAllText(path);
        File.WriteAllText(path, Damaged(text, damage));

        // Copies the list before loading, so a load that cleared or refilled the manager's own
        // list would show up in the comparison.
        var frames = manager.Frames.ToList();
        float length = manager.RecordLength;
        var lengths = new List<float>();
        manager._recordLength.AddListener(lengths.Add);
        manager.Load();

        var error = Assert.Single(_world.Errors);
        Assert.Contains(path, error);
        Assert.Contains("damaged", error);
        Assert.Contains(reason, error);
        Assert.Equal(frames, manager.Frames);
        // The same list instance proves that the frame was kept, not rebuilt with equal content.
        Assert.Same(frames[3].objects, manager.Frames[3].objects);
        Assert.Equal(length, manager.RecordLength);
        Assert.Empty(lengths);
        // The description only labels the case in the test output; the damage key drives the test.
        Assert.True(what.Length > 0);
    }

    /// <summary>
    /// Returns the text with one defect. Most cases strike frame 4, so the parser has accepted
    /// several good frames before it fails and the test shows that none of them replace the
    /// recording.
    /// </summary>
    private static string Damaged(string text, string damage)
    {
        switch (damage)
        {
            case "cut": return text[..(text.Length / 2)];
            case "swap-times":
            {
                var times = System.Text.RegularExpressions.Regex.Matches(text, "\"time\":([^,]+),");
                string t2 = times[2].Groups[1].Value, t3 = times[3].Groups[1].Value;
                int i2 = times[2].Groups[1].Index, i3 = times[3].Groups[1].Index;
                // Swaps the times of the third and fourth frames. The slices use positions in the
                // unchanged text, so times of different lengths still land correctly.
                return text[..i2] + t3 + text[(i2 + t2.Length)..i3] + t2 + text[(i3 + t3.Length)..];
            }
            // Without w the first rotation in the frame has only x, y and z left and so reads as a
            // vector.
            case "rotation-to-vector": return ReplaceRegexInFrame(text, 4, ",\"w\":[^}]*", "");
            case "vector-to-number": return ReplaceRegexInFrame(text, 4, "\"1\":\\[\\{[^}]*\\}", "\"1\":[1.5");
            // Drops the gear from the Gauge's sample, which leaves five values instead of six.
            case "drop-value": return ReplaceRegexInFrame(text, 4, "\\[true,2,", "[true,");
            // The pattern is anchored to the root's length, which becomes 0.05, earlier than the
            // last frame's time.
            case "short-length": return System.Text.RegularExpressions.Regex.Replace(text, "^\\{\"length\":[^,]+", "{\"length\":0.05");
            case "string-value": return ReplaceRegexInFrame(text, 4, "\\[true,", "[\"true\",");
            case "bad-key": return ReplaceInFrame(text, 4, "\"-5\":", "\"five\":");
            case "float-id": return ReplaceInFrame(text, 4, "\"id\":-12,", "\"id\":-12.0,");
            default: throw new ArgumentException(damage);
        }
    }

    /// <summary>
    /// Finds the start of a zero-based frame by searching for its opening text once per frame, each
    /// time one character past the last hit. The text must contain that many frames.
    /// </summary>
    private static int FrameStart(string text, int frame)
    {
        int at = -1;
        for (int i = 0; i <= frame; i++) at = text.IndexOf("{\"time\":", at + 1, StringComparison.Ordinal);
        return at;
    }

    /// <summary>
    /// Replaces the first occurrence at or after the frame's start. The search does not stop at the
    /// frame's end, so the text should be one that occurs in every frame. The assertion fails the
    /// test if the format no longer matches, rather than letting an undamaged file through.
    /// </summary>
    private static string ReplaceInFrame(string text, int frame, string from, string to)
    {
        int start = FrameStart(text, frame);
        int at = text.IndexOf(from, start, StringComparison.Ordinal);
        Assert.True(at >= 0, from);
        return text[..at] + to + text[(at + from.Length)..];
    }

    private static string ReplaceRegexInFrame(string text, int frame, string pattern, string to)
    {
        int start = FrameStart(text, frame);
        var match = new System.Text.RegularExpressions.Regex(pattern).Match(text, start);
        Assert.True(match.Success, pattern);
        // The match index counts from the start of the whole text, even though the search began at
        // the frame. The replacement goes in literally, so "$" has no special meaning.
        return text[..match.Index] + to + text[(match.Index + match.Length)..];
    }

    [Fact]
    public void LoadingWithoutAFileWarnsAndChangesNothing()
    {
        // RecordRun does not save, so there is no file to find.
        var manager = RecordRun();
        int frames = manager.RecordedFrames;
        manager.Load();
        Assert.Contains("No replay data file found at " + ReplayManager.FullSavePath, _world.Warnings);
        Assert.Equal(frames, manager.RecordedFrames);
    }

    [Fact]
    public void LoadingDuringPlaybackContinuesOnTheLoadedFramesFromTheStart()
    {
        var marker = _world.Build(() => ReplayScene.Marker(Vector3.Zero, 5));
        var manager = ReplayScene.Manager(_world);
        ReplayScene.Use(manager, ReplayScene.Frame(0f, (5, new Vector3(0f, 0f, 0f))), ReplayScene.Frame(1f, (5, new Vector3(10f, 0f, 0f))));
        manager.Save();
        // The saved frames run from 0 to 10 in one second, the ones in memory from 50 to 70 in
        // two. After 1.5 s of playback the marker is near 65, which tells the two recordings
        // apart.
        ReplayScene.Use(manager, ReplayScene.Frame(0f, (5, new Vector3(50f, 0f, 0f))), ReplayScene.Frame(2f, (5, new Vector3(70f, 0f, 0f))));
        manager.Replay();
        _world.Run(1.5f);
        Assert.True(marker.Transform.Position.X > 60f);
        manager.Load();
        Assert.IsType<ReplayManager.Player>(manager.CurrentState);
        _world.Step();
        // Near 0 means the timeline restarted: 1.5 s lies beyond the loaded recording's last
        // frame, which would put the marker at 10.
        Assert.InRange(marker.Transform.Position.X, 0f, 1f);
    }

    /// <summary>
    /// Builds a one-frame file around a list of values; rootTail is inserted before the root's
    /// closing brace, for example to add a version.
    /// </summary>
    private static string OneFrame(string values, string rootTail = "", int component = 3)
        => "{\"length\":0.0,\"frames\":[{\"time\":0.0,\"objects\":[" + Record(1, "\"" + component + "\":[" + values + "]") + "]}]" + rootTail + "}";

    private static string Record(int id, string data)
        => "{\"id\":" + id + ",\"templateId\":2,\"disconnected\":false,\"data\":{" + data + "}}";

    /// <summary>
    /// These files are well-formed JSON with content past a limit. The counts exceed it by just
    /// one: 257 values, 65 components, 10001 objects. 3e38 is a valid float but beyond the allowed
    /// magnitude, and an all-zero quaternion describes no rotation.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { OneFrame("{\"x\":3e38,\"y\":0.0,\"z\":0.0}"), "out of range" },
        { OneFrame("{\"x\":0.0,\"y\":0.0,\"z\":0.0,\"w\":0.0}"), "out of range" },
        { OneFrame("1", ",\"version\":2"), "version 2" },
        { OneFrame(string.Join(",", Enumerable.Repeat("1", ReplayManager.MaxValuesPerSample + 1))), "more than 256 values" },
        {
            "{\"length\":0.0,\"frames\":[{\"time\":0.0,\"objects\":[" + Record(1, string.Join(",", Enumerable.Range(0, 65).Select(c => "\"" + c + "\":[1]"))) + "]}]}",
            "more than 64 components"
        },
        {
            "{\"length\":0.0,\"frames\":[{\"time\":0.0,\"objects\":[" + string.Join(",", Enumerable.Range(0, ReplayManager.MaxObjectsPerFrame + 1).Select(i => Record(i, "\"3\":[1]"))) + "]}]}",
            "holds 10001 objects"
        },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AFileBeyondWhatAReplayCanHoldIsRefusedWithAClearError(string text, string reason)
    {
        var manager = RecordRun();
        var frames = manager.Frames.ToList();
        // RecordRun has not saved, so the folder may not exist yet.
        Directory.CreateDirectory(ReplayManager.SavePath);
        File.WriteAllText(ReplayManager.FullSavePath, text);

        manager.Load();

        var error = Assert.Single(_world.Errors);
        Assert.Contains(reason, error);
        Assert.Equal(frames, manager.Frames);
    }

    [Fact]
    public void AnOversizedFileIsRefusedWithoutBeingRead()
    {
        var manager = RecordRun();
        var frames = manager.Frames.ToList();
        Directory.CreateDirectory(ReplayManager.SavePath);
        // Setting the length creates a file one byte over the limit of 256 MiB without writing its
        // content. The stream is closed before Load opens the file.
        using (var sparse = File.Create(ReplayManager.FullSavePath)) sparse.SetLength(ReplayManager.MaxFileBytes + 1);

        manager.Load();

        Assert.Contains("more than the 268435456 a replay may have", Assert.Single(_world.Errors));
        Assert.Equal(frames, manager.Frames);
    }

    [UnixFact]
    public void ANamedPipeInPlaceOfTheFileIsRefusedInsteadOfWaitedOn()
    {
        var manager = RecordRun();
        Directory.CreateDirectory(ReplayManager.SavePath);
        // Opening a pipe for reading normally blocks until a writer appears, and none does here,
        // so Load has to recognise it beforehand. Waiting for mkfifo makes sure that the pipe
        // exists by then.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", ReplayManager.FullSavePath)) mkfifo.WaitForExit();

        manager.Load();

        Assert.Contains("not a plain file", Assert.Single(_world.Errors));
    }

    [UnixFact]
    public void ASaveNeverWritesThroughALinkOrReplacesAGoodFileWithOneThatWouldNotLoad()
    {
        var manager = RecordRun();
        Directory.CreateDirectory(ReplayManager.SavePath);
        string path = ReplayManager.FullSavePath;
        var victim = Path.Combine(_world.DataDirectory, "victim.txt");
        File.WriteAllText(victim, "precious");
        // The link occupies a predictable temporary name and points at another file; a save that
        // wrote through it would change victim.txt.
        File.CreateSymbolicLink(path + ".tmp", victim);
        // Looks like a temporary file left by an interrupted save; a later save has to clear it
        // away.
        var orphan = path + ".00000000deadbeef.tmp";
        File.WriteAllText(orphan, "{\"length\":");

        manager.Save();
        string good = File.ReadAllText(path);
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.False(File.Exists(orphan));

        // A position the loader refuses: the good file stays.
        manager.Frames[5].objects[0].data[1][0] = new Vector3(3e38f, 0f, 0f);
        manager.Save();
        Assert.Contains("could not be loaded back", Assert.Single(_world.Errors));
        Assert.Equal(good, File.ReadAllText(path));
        // The failed save must remove its own temporary file. The pattern needs something between
        // the file name and ".tmp", so the link made above does not match it.
        Assert.Empty(Directory.GetFiles(ReplayManager.SavePath, Path.GetFileName(path) + ".*.tmp"));
    }
}
