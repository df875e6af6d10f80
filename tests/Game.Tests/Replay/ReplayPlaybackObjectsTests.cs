/*
 * Checks which scene objects playback drives, hides, creates or destroys, and what remains once it
 * stops. A typical test builds objects in a TestWorld, loads hand-written frames with
 * ReplayScene.Use, calls Replay and steps the world so that a frame is applied, then looks at the
 * objects and at the static ReplayManager.ReplayObjects registry. A frame record finds its live
 * object by id; when there is none, its templateId selects the template to copy.
 */
using Platform.Testing;

namespace Game.Tests.Replay;

/// <summary>What playback does to the scene's objects: re-creates missing ones, hides absent ones, and puts everything back when it stops.</summary>
public sealed class ReplayPlaybackObjectsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case and disposes it afterwards, so
    /// each case gets its own world.
    /// </summary>
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The template id must equal the one in the frames, which ReplayScene.Frame sets to 100 +
    /// object id, and the transform's id 7 must equal the record key used there. The EventLog shows
    /// which playback events reached a copy.
    /// </summary>
    private static Prefab MarkerTemplate(int templateId, bool destroy = false) => new("Marker", go =>
    {
        var identity = go.AddComponent<ReplayObject>();
        identity._templateId = templateId;
        identity._shouldBeDestroyed = destroy;
        go.AddComponent<ReplayTransform>()._id = 7;
        go.AddComponent<EventLog>();
    });

    private static ReplayManager.FrameData Frame(float time, params (int id, Vector3 position)[] objects) => ReplayScene.Frame(time, objects);

    [Fact]
    public void MissingObjectsAreMadeFromTemplatesAndAllRemovedWhenPlaybackStops()
    {
        var template = MarkerTemplate(105);
        var manager = ReplayScene.Manager(_world);
        manager._templates = [template.Template.GetComponent<ReplayObject>()];
        // Object 5 is in the first half only, so its copy is hidden for the second half.
        ReplayScene.Use(manager,
            Frame(0f, (5, new Vector3(1f, 0f, 0f))),
            Frame(1f, (5, new Vector3(2f, 0f, 0f))),
            Frame(2f),
            Frame(3f));
        manager.Replay();
        _world.Step();
        var copy = Assert.Single(ReplayManager.ReplayObjects);
        Assert.Equal(5, copy.ID);
        Assert.True(copy.GameObject.ActiveInHierarchy);
        Assert.Equal(new[] { "replay started" }, copy.GetComponent<EventLog>()!.Log);
        // Compared to one decimal only, since the step may already have moved play time a little
        // past the first frame.
        Assert.Equal(1f, copy.Transform.Position.X, 1);

        // 2.5 lies between the two empty frames, so object 5 is absent. Its copy is switched off
        // but stays registered, ready to be shown again.
        manager.SeekTime(2.5f);
        _world.Step();
        Assert.False(copy.GameObject.ActiveSelf);
        Assert.Single(ReplayManager.ReplayObjects);

        manager.StopReplay();
        // The registry is already empty when StopReplay returns; that the GameObject itself is
        // gone is only checked after another step.
        Assert.Empty(ReplayManager.ReplayObjects);
        _world.Step();
        Assert.False(Object.Exists(copy.GameObject));

        // The next recording never sees the copy.
        manager.Record();
        _world.Run(0.2f);
        Assert.All(manager.Frames, f => Assert.Empty(f.objects));
    }

    [Fact]
    public void RecordingDuringPlaybackRemovesTheCopiesBeforeItsFirstSample()
    {
        var template = MarkerTemplate(105);
        var live = _world.Build(() => ReplayScene.Marker(new Vector3(9f, 0f, 0f), 1));
        var manager = ReplayScene.Manager(_world);
        manager._templates = [template.Template.GetComponent<ReplayObject>()];
        ReplayScene.Use(manager, Frame(0f, (5, Vector3.One), (1, Vector3.Zero)), Frame(1f, (5, Vector3.One), (1, Vector3.Zero)));
        _world.Run(0.5f);
        manager.Replay();
        _world.Step();
        // One is the live object 1, the other the copy made for object 5.
        Assert.Equal(2, ReplayManager.ReplayObjects.Count);

        // Record is called straight from playback, without StopReplay. The copy has to leave the
        // registry before the first sample, or that sample would hold object 5 as well.
        manager.Record();
        _world.Step();
        var first = Assert.Single(manager.Frames);
        Assert.Equal(1, Assert.Single(first.objects).id);
    }

    [Fact]
    public void LiveObjectsHiddenOrShownByPlaybackGetTheirStateBack()
    {
        var (absent, present, offBefore) = _world.Build(() => (
            ReplayScene.Marker(Vector3.Zero, 1, "Absent"),
            ReplayScene.Marker(Vector3.Zero, 2, "Present"),
            ReplayScene.Marker(Vector3.Zero, 3, "Off before")));
        // Switched off before playback, yet recorded in both frames, so playback must turn it on
        // and later turn it off again.
        offBefore.GameObject.SetActive(false);
        var manager = ReplayScene.Manager(_world);
        ReplayScene.Use(manager,
            Frame(0f, (2, new Vector3(4f, 0f, 0f)), (3, Vector3.One)),
            Frame(1f, (2, new Vector3(4f, 0f, 0f)), (3, Vector3.One)));
        manager.Replay();
        _world.Step();
        Assert.False(absent.GameObject.ActiveSelf);
        Assert.True(present.GameObject.ActiveSelf);
        Assert.True(offBefore.GameObject.ActiveSelf);
        Assert.Equal(4f, present.Transform.Position.X);

        manager.StopReplay();
        // No step runs after StopReplay: the earlier active states are restored within the call
        // itself.
        Assert.True(absent.GameObject.ActiveSelf);
        Assert.True(present.GameObject.ActiveSelf);
        Assert.False(offBefore.GameObject.ActiveSelf);
        Assert.Equal(3, ReplayManager.ReplayObjects.Count);
    }

    [Fact]
    public void AnObjectThatShouldBeDestroyedIsDestroyedWhenAbsent()
    {
        var doomed = _world.Build(() => ReplayScene.Marker(Vector3.Zero, 1));
        // With this flag an object absent from the frame is destroyed instead of hidden, so it
        // also drops out of the registry and stopping can't bring it back.
        doomed._shouldBeDestroyed = true;
        var manager = ReplayScene.Manager(_world);
        ReplayScene.Use(manager, Frame(0f), Frame(1f));
        manager.Replay();
        _world.Step();
        Assert.False(Object.Exists(doomed.GameObject));
        Assert.Empty(ReplayManager.ReplayObjects);
    }

    [Fact]
    public void ARecordWithoutObjectOrTemplateIsReportedOnceAndTheRestShown()
    {
        var live = _world.Build(() => ReplayScene.Marker(Vector3.Zero, 1));
        var manager = ReplayScene.Manager(_world);
        // Object 9 has neither a live object nor a template and comes before object 1, so this
        // also shows that a failed record does not end the pass over the frame.
        ReplayScene.Use(manager, Frame(0f, (9, Vector3.One), (1, new Vector3(3f, 0f, 0f))), Frame(1f, (9, Vector3.One), (1, new Vector3(3f, 0f, 0f))));
        manager.Replay();
        _world.Steps(10);
        // Ten steps meet the same gap again and again but log one error, which names the template
        // id, 100 + 9 = 109.
        var error = Assert.Single(_world.Errors);
        Assert.Contains("109", error);
        Assert.Equal(3f, live.Transform.Position.X);
    }

    [Fact]
    public void ARandomIdIsDrawnAtEveryWakeSoTheLiveCopyIsHiddenAndTheTemplateUsed()
    {
        var template = MarkerTemplate(300);
        var live = _world.Build(() =>
        {
            var marker = ReplayScene.Marker(Vector3.Zero, 1);
            marker._idType = ReplayObject.IdType.Random;
            marker._templateId = 300;
            return marker;
        });
        // Kept because the frames below must refer to the id this object drew, which the
        // instantiated copy does not share.
        int recordedId = live.ID;
        var again = _world.Build(() => Object.Instantiate(live));
        Assert.NotEqual(recordedId, again.ID);

        var manager = ReplayScene.Manager(_world);
        // The empty slot comes first, so the template search has to pass over null entries to
        // reach the right one.
        manager._templates = [null, template.Template.GetComponent<ReplayObject>()];
        var frames = new[] { Frame(0f, (recordedId, new Vector3(6f, 0f, 0f))), Frame(1f, (recordedId, new Vector3(6f, 0f, 0f))) };
        // Frame would set templateId to 100 + the random id, which matches no template, so it is
        // replaced with the template's 300.
        foreach (var f in frames) f.objects[0] = f.objects[0] with { templateId = 300 };
        ReplayScene.Use(manager, frames);
        // With its owner gone, the recorded id belongs to no object in the scene. The instantiated
        // object has another id and is hidden, and a template copy takes over the recorded id.
        Object.DestroyImmediate(live.GameObject);
        manager.Replay();
        _world.Step();
        Assert.False(again.GameObject.ActiveSelf);
        var copy = ReplayManager.ReplayObjects.Single(o => o.ID == recordedId);
        Assert.Equal(6f, copy.Transform.Position.X);
    }

    [Fact]
    public void InactiveObjectsAreSampledButTheirComponentsAreNotToldOfPlayback()
    {
        var (marker, listener) = _world.Build(() =>
        {
            var m = ReplayScene.Marker(new Vector3(2f, 0f, 0f), 1);
            return (m, m.GameObject.AddComponent<EventLog>());
        });
        // Switching the object off does not take it out of recording: it still appears in the
        // frames, while its EventLog hears neither the start nor the end of playback.
        marker.GameObject.SetActive(false);
        var manager = ReplayScene.Manager(_world);
        _world.Run(0.5f);
        manager.Record();
        _world.Run(0.2f);
        Assert.All(manager.Frames, f => Assert.Equal(1, Assert.Single(f.objects).id));
        manager.Replay();
        manager.StopReplay();
        Assert.Empty(listener.Log);
    }

    [Fact]
    public void PlaybackFindsObjectsByTheirCurrentIdAndCopiesSharingAnIdInRegistryOrder()
    {
        var (renamed, first, second) = _world.Build(() => (
            ReplayScene.Marker(Vector3.Zero, 1, "Renamed"),
            ReplayScene.Marker(Vector3.Zero, 7, "First"),
            ReplayScene.Marker(Vector3.Zero, 8, "Second")));
        // The ids change after the objects were built with 1, 7 and 8, so a lookup by the id held
        // at creation would miss them.
        renamed.ID = 5;
        // The later object takes the shared id first; the registry order still decides.
        second.ID = 6;
        first.ID = 6;
        var manager = ReplayScene.Manager(_world);
        ReplayScene.Use(manager,
            Frame(0f, (5, new Vector3(2f, 0f, 0f)), (6, new Vector3(3f, 0f, 0f))),
            Frame(1f, (5, new Vector3(2f, 0f, 0f)), (6, new Vector3(3f, 0f, 0f))));
        manager.Replay();
        _world.Step();

        Assert.Equal(2f, renamed.Transform.Position.X);
        Assert.Equal(3f, first.Transform.Position.X);
        // Only one object can take a shared id in a frame; the other counts as absent and is
        // hidden.
        Assert.False(second.GameObject.ActiveSelf);
        Assert.Empty(_world.Errors);

        // An id written straight into the field, as scene builders do, is followed too.
        renamed._id = 9;
        // The frames are swapped while playback is running. Both hold the same position, so the
        // result does not depend on the current play time.
        ReplayScene.Use(manager, Frame(0f, (9, new Vector3(4f, 0f, 0f))), Frame(1f, (9, new Vector3(4f, 0f, 0f))));
        _world.Step();
        Assert.Equal(4f, renamed.Transform.Position.X);
    }

    [Theory]
    [InlineData(false, 3.75f)]
    [InlineData(true, 5f)]
    public void OneObjectThatCannotBlendFourPointTurnsTheWholeFrameTwoPoint(bool shortNeighbour, float expectedX)
    {
        var (steady, mover) = _world.Build(() => (ReplayScene.Marker(Vector3.Zero, 1, "Steady"), ReplayScene.Marker(Vector3.Zero, 2, "Mover")));
        var manager = ReplayScene.Manager(_world);
        // The mover's curve through -10, 0, 10, 40 passes 3.75 half-way between 0 and 10; a straight line passes 5.
        var frames = new[] { -10f, 0f, 10f, 40f }
            .Select((x, i) => Frame(i, (1, Vector3.Zero), (2, new Vector3(x, 0f, 0f))))
            .ToArray();
        // Only the steady object's first sample is cut short, to one value instead of two, yet the
        // mover, whose own four samples are complete, changes from curve to straight line too.
        if (shortNeighbour) frames[0].objects[0].data[7] = [Vector3.Zero];
        ReplayScene.Use(manager, frames);

        manager.Replay();
        // Pausing keeps the step from advancing time, so the frame is applied at exactly 1.5,
        // between samples 1 and 2 with 0 and 3 as outer neighbours.
        manager.PauseReplay();
        manager.SeekTime(1.5f);
        _world.Step();

        // Half-way, Catmull-Rom gives (-p + 9a + 9b - n) / 16, here (10 + 0 + 90 - 40) / 16 =
        // 3.75.
        Assert.Equal(expectedX, mover.Transform.Position.X, 3);
        Assert.Equal(0f, steady.Transform.Position.X);
    }
}
