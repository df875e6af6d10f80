using BenchmarkDotNet.Attributes;
using Platform.Testing;
using Platform.UI;

namespace Bench;

/// <summary>Cost of the interface per frame: a screen of 500 widgets in a grid, nothing changing, the mouse resting on one of them.</summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private TestWorld _world = null!;
    private EventSystem _events = null!;
    private PointerEventData _pointer = null!;
    private readonly List<RaycastResult> _hits = new();

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        Screen.SetSize(1920, 1080);
        _events = DefaultControls.CreateEventSystem();
        var canvas = DefaultControls.CreateCanvas();
        var panel = DefaultControls.CreatePanel(canvas.Transform, new Color(0.2f, 0.2f, 0.25f, 1f));
        var grid = panel.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(70, 48);
        grid.Spacing = new Vector2(6, 6);
        grid.Padding = new RectOffset(10, 10, 10, 10);
        for (int i = 0; i < 500; i++)
        {
            switch (i % 5)
            {
                case 0: DefaultControls.CreateButton(panel.Transform, "Button " + i); break;
                case 1: DefaultControls.CreateToggle(panel.Transform, "T" + i, i % 2 == 0); break;
                case 2: DefaultControls.CreateSlider(panel.Transform, 0, 100, i % 100); break;
                case 3: DefaultControls.CreateText(panel.Transform, "Label <color=#FFAA00>" + i + "</color>", 14); break;
                default: DefaultControls.CreateImage(panel.Transform, Vector2.Zero, Color.white); break;
            }
        }
        // Rest the mouse on the first button (window y runs down).
        _world.Mouse.SetPosition(new Vector2(45, 34));
        _pointer = new PointerEventData(_events) { Position = new Vector2(45, 1080 - 34) };
        _world.Steps(5);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>One whole engine frame: layout, pointer raycast and events, navigation, draw-list build.</summary>
    [Benchmark]
    public void Frame() => _world.Loop.Step(1f / 60f);

    /// <summary>Layout pass with nothing changed.</summary>
    [Benchmark]
    public void Layout() => CanvasSystem.UpdateLayout();

    /// <summary>Pointer hit test over every graphic, sorted topmost first.</summary>
    [Benchmark]
    public int HitTest()
    {
        _events.RaycastAll(_pointer, _hits);
        return _hits.Count;
    }

    /// <summary>Building the draw list of the whole screen.</summary>
    [Benchmark]
    public int DrawList() => CanvasSystem.BuildDrawList().Commands.Length;
}
