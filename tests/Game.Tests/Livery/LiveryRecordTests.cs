/*
 * Tests the records that livery layers are saved as, and the small pure functions behind the
 * editor's buttons and tiles. The round trips write a layer with Json, parse the text with Element
 * and assign it to a second layer, which must then report the same values. Other tests cover which
 * data a group accepts as a new layer, and where a layer places its projector. The remaining ones
 * check library keys, style steps, cube sides and tile sizes, mostly without a scene.
 */
using System.Text.Json;
using Platform.Testing;

namespace Game.Tests.Livery;

public sealed class LiveryRecordTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Throws when the text doesn't parse, so it suits valid JSON only.
    /// </summary>
    private static JsonElement Element(string json) => LiveryJson.Parse(json)!.Value;

    /// <summary>
    /// The channel is clamped to 0..1 and multiplied by 255: 0.2 gives 51, and 0.5 gives 127.5,
    /// which rounds to the even 128. Out-of-range input ends at 0 or 255 and doesn't wrap.
    /// </summary>
    [Theory]
    [InlineData(1f, 255)]
    [InlineData(0.5f, 128)]
    [InlineData(0f, 0)]
    [InlineData(-0.3f, 0)]
    [InlineData(1.7f, 255)]
    [InlineData(0.2f, 51)]
    public void AColourChannelIsSavedAsABySaturatingAndRoundingHalfToEven(float channel, byte saved)
        => Assert.Equal(saved, LiveryColor.ToByte(channel));

    [Fact]
    public void ADecalRecordKeepsEveryFieldThroughTheDocumentForm()
    {
        var (group, _, _) = _world.Build(() => LiveryTestScene.Editor());
        var layer = (DecalModel)group.Add(LiveryTestScene.WhiteDecal)!;
        // The values differ from field to field, so a member that is dropped or swapped on the way
        // shows up below.
        layer.Offset = new Vector2(0.25f, -0.5f);
        layer.Scale = new Vector2(2f, 0.75f);
        layer.Tilt = 30f;
        layer.AngleThreshold = 0.2f;
        layer.FarPlane = 2.5f;
        layer.Mirror = true;
        layer.Flip = true;
        layer.Target = new Vector3(1f, 0.5f, -1f);
        layer.Direction = new Vector3(0f, 0f, 1f);
        layer.Color = new Color(1f, 0.5f, 0f, 1f);

        string json = Json(layer);
        // The copy starts as a fresh layer of the same decal, so its offset, tilt and other
        // settings have to come from the record.
        var copy = (DecalModel)group.Add(LiveryTestScene.WhiteDecal)!;
        copy.Value = Element(json);
        var r = (DecalStruct)copy.Value!;

        Assert.Equal("decal", r.Id);
        Assert.Equal("white", r.DecalId);
        Assert.Equal(new Vector2(0.25f, -0.5f), r.Offset);
        Assert.Equal(new Vector2(2f, 0.75f), r.Scale);
        Assert.Equal(30f, r.Tilt);
        Assert.Equal(0.2f, r.AngleThreshold);
        Assert.Equal(2.5f, r.FarPlane);
        Assert.True(r.Mirror && r.Flip);
        Assert.Equal(new Vector3(1f, 0.5f, -1f), r.Target);
        Assert.Equal(new Vector3(0f, 0f, 1f), r.Direction);
        Assert.Equal(new LiveryColor(255, 128, 0, 255), r.Color);
        // The text form matters as well as the values: colours are stored as bytes under r, g, b
        // and a, vectors as numbers under x, y and z.
        Assert.Contains("\"Color\":{\"r\":255,\"g\":128,\"b\":0,\"a\":255}", json);
        Assert.Contains("\"Target\":{\"x\":1,\"y\":0.5,\"z\":-1}", json);
        Assert.NotNull(copy.Texture);
    }

    [Fact]
    public void ATextRecordKeepsTextFontStyleAndAlignment()
    {
        var (group, _, _) = _world.Build(() => LiveryTestScene.Editor());
        var layer = (TextModel)group.Add("{\"FontId\":\"sans\",\"Id\":\"text\"}")!;
        layer.Text = "RACE 7";
        layer.FontStyle = TextModel.BoldItalic;
        layer.Alignment = TextModel.AlignRight;
        // Added without an Id, yet its record must still say "text" at the end.
        var copy = (TextModel)group.Add("{\"FontId\":\"sans\"}")!;
        copy.Value = Element(Json(layer));

        Assert.Equal(("RACE 7", "sans", 3, 516), (copy.Text, copy.FontId, copy.FontStyle, copy.Alignment));
        Assert.Equal("text", ((TextStruct)copy.Value!).Id);
    }

    [Fact]
    public void MissingRecordMembersTakeTheRecordDefaults()
    {
        // A member absent from the JSON becomes null, zero or false. That includes the scale,
        // which is zero here and not one.
        var r = new TextStruct(Element("{\"Id\":\"text\",\"Text\":\"A\"}"));
        Assert.Equal("A", r.Text);
        Assert.Null(r.FontId);
        Assert.Equal((0, 0), (r.FontStyle, r.Alignment));
        Assert.Equal(Vector2.Zero, r.Scale);
        Assert.Equal(default, r.Color);
        Assert.False(r.Mirror);
    }

    /// <summary>
    /// Covers text that isn't JSON, an object without a DecalId, one with an empty DecalId, an
    /// array and an empty string. Each must give null without throwing and leave the group empty.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"Id\":\"decal\"}")]
    [InlineData("{\"DecalId\":\"\"}")]
    [InlineData("[1,2]")]
    [InlineData("")]
    public void AddDataWithoutAValidIdMakesNoLayer(string data)
    {
        var (group, _, _) = _world.Build(() => LiveryTestScene.Editor());
        Assert.Null(group.Add(data));
        Assert.Equal(0, group.Count);
    }

    [Fact]
    public void ReplaceModeStopsLibraryPicksButNeverSavedRecords()
    {
        var (group, _, replace) = _world.Build(() => LiveryTestScene.Editor());
        // Saved before replace mode goes on, because from then on the string form of Add makes no
        // layer.
        var saved = Json(group.Add(LiveryTestScene.WhiteDecal)!);
        replace.Value = true;

        Assert.Null(group.Add(LiveryTestScene.WhiteDecal));
        Assert.Null(group.Add("decal"));
        // A parsed element takes the other form of Add, the one for saved records, and gets
        // through in replace mode.
        Assert.NotNull(group.Add(Element(saved)));
    }

    [Fact]
    public void AnUnknownDecalIdMakesALayerWithoutAPicture()
    {
        var (group, _, _) = _world.Build(() => LiveryTestScene.Editor());
        // The id only has to be present, not known: the layer is made, and its picture and icon
        // stay null.
        var layer = (DecalModel)group.Add("{\"DecalId\":\"nope\"}")!;
        Assert.Null(layer.Texture);
        Assert.Null(layer.Icon);
    }

    [Fact]
    public void TheProjectorStandsTenMetresOutAndReachesOnePastTheTarget()
    {
        var (group, _, _) = _world.Build(() => LiveryTestScene.Editor());
        var layer = (DecalModel)group.Add(LiveryTestScene.WhiteDecal)!;
        layer.Target = Vector3.Zero;
        layer.Direction = Vector3.UnitZ;
        Assert.Equal(new Vector3(0f, 0f, 10f), layer.Transform.Position);
        Assert.True(Vector3.Distance(layer.Transform.Forward, -Vector3.UnitZ) < 1e-5f);
        // The depth is the 10 metres to the target plus the reach behind it, here 1. The projector
        // sits at target plus ten times the direction and looks back along it.
        Assert.Equal(11f, layer.ProjectionDepth);
    }

    [Fact]
    public void EmptyCollectionKeysAreFilledWithoutClashingAndDuplicatesAreReported()
    {
        var c = new TextureCollection { _id = "A", _textureSettings = [new TextureData(), new TextureData { key = "A_0" }, new TextureData()] };
        c.FillKeys();
        // Keys that are set stay as they are. The first entry can't be A_0, which the second one
        // holds, and becomes A_1; the third becomes A_4, so the number need not equal the
        // position.
        Assert.Equal(["A_1", "A_0", "A_4"], c._textureSettings.Select(t => t.key));

        var twice = new TextureCollection { _id = "B", _textureSettings = [new TextureData { key = "x" }, new TextureData { key = "x" }] };
        twice.FillKeys();
        // Duplicates are logged as an error and don't throw.
        Assert.Contains("Duplicate key found: x", _world.Errors);
    }

    /// <summary>
    /// Runs through 0, 1, 2, 3 and back to 0, where 3 is bold and italic together. A value outside
    /// that cycle, such as 4, comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 0)]
    [InlineData(4, 4)]
    public void TextStyleStepsThroughBoldAndItalicAndLeavesOthers(int style, int next) => Assert.Equal(next, TextSubView.NextStyle(style));

    /// <summary>
    /// The three alignments are 512 plus 1, 2 or 4, and the last, 516, wraps to 513. An unknown
    /// value such as 520 is returned as it is.
    /// </summary>
    [Theory]
    [InlineData(513, 514)]
    [InlineData(514, 516)]
    [InlineData(516, 513)]
    [InlineData(520, 520)]
    public void TextAlignmentStepsLeftCentreRight(int alignment, int next) => Assert.Equal(next, TextSubView.NextAlignment(alignment));

    /// <summary>
    /// A point close to one axis names that side, even when slightly off it as in (-1, 0.2, 0).
    /// With 0.7 on two axes no side stands out, and the answer is Front.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f, "Back")]
    [InlineData(1f, 0f, 0f, "Right")]
    [InlineData(-1f, 0.2f, 0f, "Left")]
    [InlineData(0f, 1f, 0.1f, "Top")]
    [InlineData(0.7f, 0.7f, 0.1f, "Front")]
    public void TheViewCubeNamesTheSideItWasClicked(float x, float y, float z, string side)
        => Assert.Equal(side, OrientationCube.GetHitSide(new Vector3(x, y, z)));

    [Fact]
    public void AWideDecalTileKeepsItsProportions()
        => Assert.Equal(new Vector2(96f, 48f), DecalsLibrary.AdjustProportions(200, 100, 128f, 16));

    [Fact]
    public void TheLibraryHasAtLeastTwentyFourDecalsInTabsAndThreeFonts()
    {
        var library = DecalArt.Library(LiveryFonts.Collection());
        Assert.True(DecalArt.Count >= 24);
        Assert.True(library.Collections.Length >= 5);
        // Single also requires that there is exactly one text collection; it throws on none or on
        // several.
        Assert.True(library.Collections.OfType<TextCollection>().Single().Fonts.Length >= 3);
        Assert.All(library.Where(e => e.value is DecalAddData), e => Assert.NotNull(e.texture));
    }

    private static string Json(ModelBase layer)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the stream is read, since its buffered text reaches the
        // stream only on a flush.
        using (var w = new Utf8JsonWriter(stream)) ((ProjectionStruct)layer.Value!).Write(w);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }
}
