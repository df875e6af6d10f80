/*
 * Exercises the stack of livery layers and its saver: order and selection, the JSON document, good
 * and bad imports, saved files, and the checks on names that become file names. Most tests call
 * Editor, which builds the shared scene in a fresh TestWorld, hands the controller a car and runs
 * four frames. They then act on the group, controller or saver and compare the stack through Ids.
 * A test that imports steps the world once before it reads the stack, and the car's name decides
 * which files the saver touches.
 */
using Platform.Testing;
using Platform.UI;

namespace Game.Tests.Livery;

public sealed class LiveryStackTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private (GroupModel group, LiveryController controller, LiverySaver saver) Editor(string carName = "Quad_Car")
    {
        var (group, controller, _) = _world.Build(() => LiveryTestScene.Editor());
        var car = _world.Build(() => LiveryTestScene.Car(Color.blue));
        // The scene's car is called "Quad Car", and a name with a space is refused as a file name
        // (see "my car" below), so the name is replaced before the controller receives the car.
        car.Name = carName;
        controller.Target = car;
        _world.Steps(4);
        return (group, controller, controller.GetComponent<LiverySaver>()!);
    }

    /// <summary>
    /// Lists the stack bottom first, a decal by its DecalId and a text layer by its text, so one
    /// comparison checks order and content together. Two copies of a decal read the same here;
    /// telling them apart takes a reference check.
    /// </summary>
    private static string[] Ids(GroupModel group) => group.Childs.Select(l => l is DecalModel d ? d.DecalId! : ((TextModel)l).Text!).ToArray();

    [Fact]
    public void LayersAreAddedOnTopSelectedAndReorderedWithinTheStack()
    {
        var (group, controller, _) = Editor();
        var a = group.Add(LiveryTestScene.WhiteDecal)!;
        var b = group.Add("{\"DecalId\":\"dot\"}")!;
        // Adding selects the new layer, so the moves below act on "dot" without a call to Select.
        Assert.Same(b, controller.Selected);
        Assert.Equal(["white", "dot"], Ids(group));

        controller.MoveDown();
        Assert.Equal(["dot", "white"], Ids(group));
        // "dot" is already at the bottom: a further move must leave the order alone and not wrap
        // round to the top.
        controller.MoveDown();
        Assert.Equal(["dot", "white"], Ids(group));
        controller.MoveUp();
        Assert.Equal(["white", "dot"], Ids(group));

        controller.Select(a);
        controller.Duplicate();
        var layers = group.Childs;
        // The copy goes directly above its source, not to the top of the stack: "white" at index 0
        // yields a second "white" at index 1, still under "dot".
        Assert.Equal(["white", "white", "dot"], Ids(group));
        Assert.Same(layers[1], controller.Selected);
        Assert.NotSame(a, layers[1]);

        controller.Delete();
        _world.Step();
        // Deleting the selected copy leaves nothing selected; the selection does not pass to a
        // neighbour.
        Assert.Null(controller.Selected);
        Assert.Equal(["white", "dot"], Ids(group));
    }

    [Fact]
    public void TheDocumentCarriesTheHeaderAndTheLayersBottomFirst()
    {
        var (group, _, _) = Editor();
        group.Add(LiveryTestScene.WhiteDecal);
        group.Add("{\"FontId\":\"sans\",\"Id\":\"text\"}");
        var doc = LiveryJson.Parse(group.ToJson())!.Value;
        var names = doc.EnumerateObject().Select(m => m.Name).ToArray();
        // Compared as an ordered array, so a changed member order fails just like a missing or
        // extra member.
        Assert.Equal(["Date", "GameVersion", "Platform", "Models"], names);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}$", doc.GetProperty("Date").GetString());
        var models = doc.GetProperty("Models").EnumerateArray().ToArray();
        Assert.Equal(["decal", "text"], models.Select(m => m.GetProperty("Id").GetString()));
        Assert.Equal("white", models[0].GetProperty("DecalId").GetString());
        // The added JSON gives only FontId and Id, so this number comes from the text layer's own
        // state and is written out even though the input left it out.
        Assert.Equal(514, models[1].GetProperty("Alignment").GetInt32());
    }

    /// <summary>
    /// The cases fail at different depths: no JSON at all, a missing header, Models as an object
    /// instead of an array, and a good layer followed by one of unknown Id. The last shows that an
    /// import is all or nothing, since its valid "white" must not reach the stack.
    /// </summary>
    [Theory]
    [InlineData("this is not a livery")]
    [InlineData("{\"Models\":[]}")]
    [InlineData("{\"Date\":\"x\",\"GameVersion\":\"1\",\"Platform\":\"p\",\"Models\":{}}")]
    [InlineData("{\"Date\":\"x\",\"GameVersion\":\"1\",\"Platform\":\"p\",\"Models\":[{\"Id\":\"decal\",\"DecalId\":\"white\"},{\"Id\":\"sticker\"}]}")]
    public void ABadDocumentLeavesTheCurrentLayersAndTellsThePlayer(string text)
    {
        var (group, _, saver) = Editor();
        group.Add(LiveryTestScene.WhiteDecal);
        group.Add("{\"DecalId\":\"dot\"}");
        var told = new List<string>();
        saver._onFailed.AddListener(told.Add);
        int imported = 0;
        saver._onImported.AddListener(() => imported++);

        saver.Import(text);
        _world.Step();

        Assert.Equal(["white", "dot"], Ids(group));
        Assert.Equal(0, imported);
        // Exactly one message per failed import, besides the error in the log.
        Assert.Single(told);
        Assert.Contains(_world.Errors, e => e.StartsWith("The livery document cannot be loaded", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEmptyDocumentLoadsAsAnEmptyStackAndAnOlderOneStillLoads()
    {
        var (group, controller, saver) = Editor();
        group.Add(LiveryTestScene.WhiteDecal);
        int loaded = 0;
        group.OnLoaded.AddListener(() => loaded++);

        // With the header present, an empty Models array is valid: it clears the stack and the
        // selection.
        saver.Import("{\"Date\":\"x\",\"GameVersion\":\"1\",\"Platform\":\"p\",\"Models\":[]}");
        _world.Step();
        Assert.Equal(0, group.Count);
        Assert.Null(controller.Selected);

        // The older form has no Models array. Its layer is a member of the root object under the
        // key "0:decal", and the layer object carries no Id.
        saver.Import("{\"Date\":\"x\",\"GameVersion\":\"1\",\"Platform\":\"p\",\"0:decal\":{\"DecalId\":\"dot\",\"Scale\":{\"x\":1,\"y\":1}}}");
        _world.Step();
        Assert.Equal(["dot"], Ids(group));
        // Both imports raise OnLoaded, including the one that brought no layers.
        Assert.Equal(2, loaded);
    }

    [Fact]
    public void SaveLoadExportAndImportRoundTripAndTrackUnsavedChanges()
    {
        var (group, controller, saver) = Editor();
        // A stack that has never been saved counts as unsaved even while it has no layers.
        Assert.True(saver.NeedsSaving());
        var layer = LiveryTestScene.RedSquare(group);
        var text = (TextModel)group.Add("{\"FontId\":\"sans\",\"Id\":\"text\"}")!;
        text.Text = "NR 7";
        saver.Save();
        Assert.False(saver.NeedsSaving());
        string folder = Path.Combine(Application.PersistentDataPath, "Livery");
        Assert.True(File.Exists(Path.Combine(folder, "Quad_Car.png")));
        Assert.True(File.Exists(Path.Combine(folder, "Quad_Car.json")));

        // The layer is changed directly, without the controller or saver being told, and
        // NeedsSaving must still notice. Load then throws the change away, so Tilt is back at the
        // saved 0.
        layer.Tilt = 12f;
        Assert.True(saver.NeedsSaving());
        saver.Load();
        _world.Step();
        Assert.False(saver.NeedsSaving());
        Assert.Equal(0f, ((DecalModel)group.Childs[0]).Tilt);
        Assert.Equal("NR 7", ((TextModel)group.Childs[1]).Text);
        // After a load the top layer is the selected one.
        Assert.Same(group.Childs[1], controller.Selected);

        saver.Export();
        string exported = CanvasSystem.Clipboard.GetText();
        // This extra layer shows that the import replaces the stack; if it appended, "dot" would
        // still be in the list.
        group.Add("{\"DecalId\":\"dot\"}");
        saver.ImportClipboard();
        _world.Step();
        Assert.Equal(["white", "NR 7"], Ids(group));
        // Compared only from "Models" onwards, because the Date in the header is a time stamp to
        // the second and can differ between the two calls.
        Assert.Equal(exported[exported.IndexOf("\"Models\"", StringComparison.Ordinal)..], group.ToJson()[group.ToJson().IndexOf("\"Models\"", StringComparison.Ordinal)..]);
    }

    [Fact]
    public void ACorruptSavedFileLeavesTheLayersAndTheFileAlone()
    {
        var (group, _, saver) = Editor();
        group.Add(LiveryTestScene.WhiteDecal);
        string folder = Path.Combine(Application.PersistentDataPath, "Livery");
        Directory.CreateDirectory(folder);
        // Cut off after the first key, so parsing fails. Load must then neither clear the stack
        // nor rewrite the file.
        File.WriteAllText(Path.Combine(folder, "Quad_Car.json"), "{\"Date\":");
        saver.Load();
        Assert.Equal(["white"], Ids(group));
        Assert.Equal("{\"Date\":", File.ReadAllText(Path.Combine(folder, "Quad_Car.json")));
    }

    /// <summary>
    /// Accepted are a lower-case GUID with hyphens and the word "default". The whole string has to
    /// match: a valid id followed by "/.." is refused, as are upper case, missing hyphens and an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("0f8fad5b-d9cb-469f-a165-70867728950e", true)]
    [InlineData("default", true)]
    [InlineData("0F8FAD5B-D9CB-469F-A165-70867728950E", false)]
    [InlineData("../../etc/passwd", false)]
    [InlineData("0f8fad5b-d9cb-469f-a165-70867728950e/..", false)]
    [InlineData("0f8fad5bd9cb469fa16570867728950e", false)]
    [InlineData("", false)]
    public void OnlyPurchaseIdsNameLiveryFiles(string id, bool valid) => Assert.Equal(valid, LiveryFileName.IsValidId(id));

    /// <summary>
    /// Underscore, hyphen and digits pass; a slash, a colon with a backslash, or a space makes the
    /// name unusable.
    /// </summary>
    [Theory]
    [InlineData("Quad_Car", true)]
    [InlineData("Car-2", true)]
    [InlineData("../Car", false)]
    [InlineData("C:\\car", false)]
    [InlineData("my car", false)]
    public void AnObjectNameStandsInOnlyWhenPlain(string name, bool valid) => Assert.Equal(valid, LiveryFileName.IsPlainName(name));

    [Fact]
    public void ACarWithABadNameIsNeitherSavedNorLoaded()
    {
        var (group, _, saver) = Editor("../escape");
        group.Add(LiveryTestScene.WhiteDecal);
        saver.Save();
        // A refused name leaves FileName null, and Save stops before it creates the folder. Other
        // tests create this same folder, so the check below depends on none of it remaining under
        // PersistentDataPath.
        Assert.Null(saver.FileName);
        Assert.False(Directory.Exists(Path.Combine(Application.PersistentDataPath, "Livery")));
        Assert.Contains(_world.Errors, e => e.Contains("cannot name a livery file", StringComparison.Ordinal));
    }
}
