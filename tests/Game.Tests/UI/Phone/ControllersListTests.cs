/*
 * Tests two phone components that follow shared values. ControllersList clones a template button
 * for each name in a shared list, reports the first name or "none" when it starts, and updates its
 * buttons as names come and go. ControllerSelected makes a canvas group interactable according to
 * a shared string. The list tests change the names, step the world and then inspect the buttons,
 * while the events gathered by the helper show which selections were reported.
 */
using Platform.SharedValues;
using Platform.Testing;
using Platform.UI;

namespace Game.Tests.UI.Phone;

public sealed class ControllersListTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly ValueList<string> _names = new();
    private readonly List<string> _events = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Fills the shared names before the list exists, then builds it under a root that already
    /// holds the template button. The listeners are attached inside the build callback, because the
    /// first selection is reported by the time Build returns.
    /// </summary>
    private ControllersList List(params string[] names)
    {
        foreach (var n in names) _names.Add(n);
        return _world.Build(() =>
        {
            var root = new GameObject("Controllers", typeof(RectTransform));
            DefaultControls.CreateButton(root.Transform, "?", "Template");
            var list = root.AddComponent<ControllersList>();
            list._controllers = _names;
            list._onSelected.AddListener(n => _events.Add("selected " + n));
            list._onNoneSelected.AddListener(() => _events.Add("none"));
            return list;
        });
    }

    private static string[] Labels(ControllersList list)
        => list._instances.Select(b => b.GetComponentInChildren<Text>()!.Value).ToArray();

    [Fact]
    public void OneButtonPerNameInOrderAndTheFirstIsSelected()
    {
        var list = List("Front", "Rear", "Drift");

        // The template is only a pattern: it stays inactive while the buttons made from it are
        // active.
        Assert.False(list._template!.ActiveSelf);
        Assert.Equal(new[] { "Front", "Rear", "Drift" }, list._instances.Select(b => b.Name));
        Assert.Equal(new[] { "Front", "Rear", "Drift" }, Labels(list));
        Assert.All(list._instances, b => Assert.True(b.ActiveSelf));
        Assert.All(list._instances, b => Assert.Same(list.Transform, b.Transform.Parent));
        Assert.Equal(new[] { "selected Front" }, _events);

        list._instances[1].GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(new[] { "selected Front", "selected Rear" }, _events);
    }

    [Fact]
    public void AnEmptyListSelectsNoneAndALaterNameAddsAButtonWithoutASelection()
    {
        var list = List();
        Assert.Equal(new[] { "none" }, _events);
        Assert.Empty(list._instances);

        _names.Add("Rally");
        _world.Step();
        Assert.Equal(new[] { "Rally" }, Labels(list));
        // The event list is unchanged: a name that arrives later gets a button but is not selected
        // for the user.
        Assert.Equal(new[] { "none" }, _events);

        // Both changes happen before a single step, so the buttons must match the final content of
        // the list.
        _names.Remove("Rally");
        _names.Add("Street");
        _world.Step();
        Assert.Equal(new[] { "Street" }, Labels(list));
        // Two children are the hidden template and the one button for Street; the button for Rally
        // is gone.
        Assert.Equal(2, list.Transform.ChildCount);
    }

    [Fact]
    public void ClearingOrDisablingRemovesTheButtons()
    {
        var list = List("A", "B");
        _names.Clear();
        _world.Step();
        Assert.Empty(list._instances);

        _names.Add("C");
        list.Enabled = false;
        _world.Step();
        Assert.Empty(list._instances);
        // Only the template is left, so disabling destroys the buttons and keeps what is needed to
        // build them again.
        Assert.Equal(1, list.Transform.ChildCount);

        // A disabled list must not react to changes in the names.
        _names.Add("D");
        Assert.Empty(list._instances);
    }

    [Fact]
    public void WithoutATemplateTheListSaysSoAndBuildsNothing()
    {
        _names.Add("A");
        var list = _world.Build(() =>
        {
            // No child button is created here, so the list finds no template; it must log exactly
            // one error and build nothing.
            var l = new GameObject("Controllers").AddComponent<ControllersList>();
            l._controllers = _names;
            return l;
        });
        Assert.Empty(list._instances);
        Assert.Single(_world.Errors);
    }

    [Fact]
    public void TheControlsAreUsableOnlyWhileAControllerIsSelected()
    {
        var selected = new StringVariable("");
        var selector = _world.Build(() =>
        {
            var go = new GameObject("Controls");
            var s = go.AddComponent<ControllerSelected>();
            s._selectedController = new Reference<string>(selected);
            s._target = go.AddComponent<CanvasGroup>();
            return s;
        });
        var group = selector._target!;
        Assert.False(group.Interactable);

        // The group follows the value at once; no frame is stepped between the change and the
        // check.
        selected.Value = "Front";
        Assert.True(group.Interactable);
        selected.Value = "";
        Assert.False(group.Interactable);

        selector.Enabled = false;
        selected.Value = "Rear";
        Assert.False(group.Interactable);
        // Enabling reads the current value again, so the change to Rear that was missed while
        // disabled takes effect now.
        selector.Enabled = true;
        Assert.True(group.Interactable);
    }
}
