/*
 * Tests how a Presenter hands sets of objects to its views and how an MVPInitializer feeds it from
 * a ModelSelector. A view gets a begin call, one call per object and an end call; RecordingView
 * writes these down so the tests can compare calls and completed sets. Presenting a new set puts
 * the one shown before into a history, and Previous takes it out again. The initializer tests need
 * world steps, since it presents only after frames have run.
 */
using Quillmar.Categories.UI;
using Quillmar.UI.Presenter;

namespace Quillmar.Tests.Utilities.UI;

public sealed class PresenterTests : IDisposable
{
    private readonly UiRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Keeps two records: Calls holds each call prefixed with the object's name, and Sets gains an
    /// entry only at the end call, so a presentation that was broken off leaves no set.
    /// </summary>
    private sealed class RecordingView : Behaviour, IPresenter
    {
        public List<string> Calls { get; } = new();
        public List<object[]> Sets { get; } = new();
        /// <summary>
        /// Created anew by each begin call; presenting or ending without a begin would fail on
        /// null.
        /// </summary>
        private List<object>? _set;

        public void BeginPresentation()
        {
            Calls.Add(Name + ":begin");
            _set = new List<object>();
        }

        public void PresentObject(object obj)
        {
            Calls.Add(Name + ":" + obj);
            _set!.Add(obj);
        }

        public void EndPresentation()
        {
            Calls.Add(Name + ":end");
            Sets.Add(_set!.ToArray());
        }
    }

    /// <summary>
    /// Builds one presenter with two views in a fixed order. The last item returned is the first
    /// view's own call list, not a combined log.
    /// </summary>
    private (Presenter presenter, RecordingView first, RecordingView second, List<string> log) Build()
    {
        var first = new GameObject("First").AddComponent<RecordingView>();
        var second = new GameObject("Second").AddComponent<RecordingView>();
        var presenter = new GameObject("Presenter").AddComponent<Presenter>();
        presenter._presenters = [first, second];
        return (presenter, first, second, first.Calls);
    }

    [Fact]
    public void PreviousStepsBackThroughEverySetPresentedAndThenStops()
    {
        var (presenter, view, _, _) = Build();
        object[] a = ["a"], b = ["b1", "b2"], c = ["c"];
        presenter.PresentObjects(a);
        presenter.PresentObjects(b);
        presenter.PresentObjects(c);
        // The history leaves out the set now on show, so three presentations give a count of 2.
        Assert.Equal(2, presenter.HistoryCount);

        presenter.Previous();
        Assert.Equal(b, view.Sets[^1]);
        presenter.Previous();
        Assert.Equal(a, view.Sets[^1]);
        Assert.Equal(0, presenter.HistoryCount);

        // With an empty history, Previous must not even present the current set again.
        int shown = view.Sets.Count;
        presenter.Previous();
        Assert.Equal(shown, view.Sets.Count);
        // There is no way forward: presenting again adds the set just stepped back to.
        presenter.PresentObjects(c);
        Assert.Equal(1, presenter.HistoryCount);
    }

    [Fact]
    public void EachViewReceivesTheWholeSetBeforeTheNextOneAndEmptySetsOnlyBeginAndEnd()
    {
        var (presenter, first, second, _) = Build();
        var shared = new List<string>();
        presenter.PresentObjects(new object[] { 1, 2 });
        shared.AddRange(first.Calls);
        shared.AddRange(second.Calls);
        Assert.Equal(["First:begin", "First:1", "First:2", "First:end", "Second:begin", "Second:1", "Second:2", "Second:end"], shared);

        first.Calls.Clear();
        presenter.PresentObjects(Array.Empty<object>());
        Assert.Equal(["First:begin", "First:end"], first.Calls);
    }

    [Fact]
    public void AnEntryThatIsNoViewStopsThePresentationWithAnError()
    {
        var (presenter, first, second, _) = Build();
        // A Transform does not implement IPresenter. Placed in the middle, it shows that the view
        // before it is served and the one after it gets nothing.
        presenter._presenters = [first, new GameObject("Not a view").Transform, second];
        presenter.PresentObjects(new object[] { "x" });
        Assert.NotEmpty(first.Sets);
        Assert.Empty(second.Sets);
        Assert.Contains(_rig.World.Errors, e => e.Contains("not a view"));
    }

    [Fact]
    public void TheInitializerPresentsTheSelectionAtStartAndAfterEveryFinish()
    {
        var (presenter, view, _, _) = Build();
        var selector = new GameObject("Selector").AddComponent<ModelSelector>();
        var models = new GameObject("Models");
        // This view is not among the presenter's views; it serves only as a second component to be
        // selected as data.
        var rigidbodyLike = models.AddComponent<RecordingView>();
        selector.Select([models]);
        new GameObject("Initializer").AddComponent<MVPInitializer>();

        // The first step presents nothing and the second presents the selection, so one step would
        // be too few.
        _rig.World.Step();
        Assert.Empty(view.Sets);
        _rig.World.Step();
        Assert.Equal([models], view.Sets[^1]);
        Assert.Equal(0, presenter.HistoryCount);

        // Changing the selection alone presents nothing; Finish does, and passes on the Transform
        // together with the other component of the object.
        selector.SelectComponents(models.Transform);
        Assert.Single(view.Sets);
        selector.Finish();
        Assert.Equal(new object[] { models.Transform, rigidbodyLike }, view.Sets[^1]);
        Assert.Equal(1, presenter.HistoryCount);
    }

    [Fact]
    public void TheInitializerWithoutAPresenterLogsAnErrorAndPresentsNothing()
    {
        // No Presenter is created, so the initializer has nothing to present to and must log an
        // error that names itself.
        new GameObject("Selector").AddComponent<ModelSelector>();
        new GameObject("Initializer").AddComponent<MVPInitializer>();
        _rig.World.Steps(3);
        Assert.Contains(_rig.World.Errors, e => e.Contains("MVPInitializer"));
    }
}
