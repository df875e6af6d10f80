/*
 * Builds the skill chain's interface in code: the scene objects, the pop-up and row templates, and
 * the shared variables that join them. Create makes one skill event and one set of integer
 * variables, gives the variables to both the manager and the on-screen counters, and has the
 * binder's event call both the manager and the pop-up stack. Summary is a separate call and needs
 * the counter list from the same Parts, since the manager holds that list. The templates must
 * carry the components and child names that SkillBehaviour and SkillCountDisplay look up.
 */
using Platform.Animation;
using Platform.SharedValues;
using Platform.UI;
using Quillmar.UI;

namespace Quillmar.SkillPoints;

/// <summary>
/// Places the skill points chain in a scene: its manager paying into the shared cash, a skill event that feeds the
/// chain and the pop-up stack, the running chain and total on screen, and the cash display.
/// </summary>
public static class SkillHud
{
    public static readonly Color NameColor = Color.white;
    /// <summary>
    /// Shared by the pop-up points, the multiplier, the summary heading and the summary values, so
    /// a change here recolours all four.
    /// </summary>
    public static readonly Color PointsColor = new(1f, 0.78f, 0.1f, 1f);
    public static readonly Color PanelColor = new(0f, 0f, 0f, 0.55f);
    /// <summary>
    /// Also the row pitch of the stack: SkillBehaviour multiplies the pop-up's height by its
    /// sibling index, so the third pop-up settles at y = -80, where its row factor is (1 - 80 /
    /// 400)² = 0.64.
    /// </summary>
    public const float PopupHeight = 40f;

    /// <summary>What a scene wires to the chain.</summary>
    public sealed record Parts(SkillEvent Skills, SkillPointsManager Manager, SkillDisplay Display, ValueList<SharedAsset> Counters, Canvas Canvas);

    /// <summary>Builds the chain and its screen; sources raise their skills on Parts.Skills.</summary>
    public static Parts Create(string name = "Skill HUD")
    {
        // Comes before the reads of GameValues.Cash below, in the manager's wiring and in the cash
        // display.
        GameValues.EnsureStore();
        var skills = new SkillEvent { Name = "Skill Raised" };
        var counters = new ValueList<SharedAsset> { Name = "Skills Count" };
        var points = new IntVariable(0) { Name = "Chain Points" };
        var multiplier = new IntVariable(0) { Name = "Chain Multiplier" };
        var total = new IntVariable(0) { Name = "Total Points" };

        var canvas = DefaultControls.CreateCanvas(name, sortingOrder: 14);
        var manager = canvas.GameObject.AddComponent<SkillPointsManager>();
        // The manager and the counters below hold the same variable objects, so the counters need
        // no call from the manager to learn a new value.
        manager._pointsVar = new(points);
        manager._multiplierVar = new(multiplier);
        manager._totalPointsVar = new(total);
        manager._rewardVar = new(new IntVariable(0) { Name = "Reward" });
        manager._cashVar = new(GameValues.Cash);
        manager._skillsCount = counters;

        var stack = DefaultControls.CreateRect("Skill Pop-ups", canvas.Transform, new Vector2(460f, 240f));
        // Anchored and pivoted at the canvas's top left, so positions are offsets from that corner
        // and negative y goes down. The counters above start at -302 and are 34 high, ending at
        // -336, just clear of the stack at -340.
        stack.AnchorMin = stack.AnchorMax = stack.Pivot = new Vector2(0f, 1f);
        stack.AnchoredPosition = new Vector2(24f, -340f);
        var display = stack.GameObject.AddComponent<SkillDisplay>();
        display._baseColor = new(NameColor);
        display._highlightColor = new(PointsColor);
        display._skillTemplate = PopupTemplate();

        var binder = canvas.GameObject.AddComponent<SkillEventBinder>();
        binder._event = skills;
        // One raised skill reaches both listeners: the manager for the chain and the display for
        // the pop-up. Dropping either leaves the other working on its own.
        binder._onEvent.AddPersistentListener(manager.RaiseSkill, manager);
        binder._onEvent.AddPersistentListener(display.SkillRaised, display);

        Counter(canvas.Transform, "Chain", points, "Chain ", new Vector2(24f, -302f), 0);
        Counter(canvas.Transform, "Multiplier", multiplier, "x", new Vector2(210f, -302f), 0);
        Counter(canvas.Transform, "Total", total, "Total ", new Vector2(290f, -302f), 0);
        Cash(canvas.Transform);
        return new Parts(skills, manager, display, counters, canvas);
    }

    // A pop-up line: it grows in, and on "Off" shrinks and fades out over its last second.
    private static Prefab PopupTemplate() => new("Skill Pop-up", go =>
    {
        var rt = go.Transform as RectTransform ?? go.AddComponent<RectTransform>();
        // The top-left pivot keeps the left edges of the lines aligned while SkillBehaviour scales
        // them, and makes y = 0 the top row.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(460f, PopupHeight);
        var text = go.AddComponent<Text>();
        text.FontSize = 30;
        text.Color = Color.white;
        text.Alignment = TextAnchor.MiddleLeft;
        // Lets pointer input through to whatever lies behind the line.
        text.RaycastTarget = false;
        go.AddComponent<CanvasGroup>();
        var open = new AnimationClip("Pop-up Open", 0.2f, loop: false)
            .AddCurve("", ClipProperty.ScaleX, AnimationCurve.EaseInOut(0f, 0.4f, 0.2f, 1f))
            .AddCurve("", ClipProperty.ScaleY, AnimationCurve.EaseInOut(0f, 0.4f, 0.2f, 1f));
        // Lasts one second to fill the gap between SkillBehaviour.CloseAfter (5 s) and LifeTime (6
        // s); change these together, or the fade is cut short or ends early. It starts at scale 1,
        // where the opening clip ends, so the size does not jump.
        var close = new AnimationClip("Pop-up Off", 1f, loop: false)
            .AddCurve("", ClipProperty.ScaleX, AnimationCurve.Linear(0f, 1f, 1f, 0.6f))
            .AddCurve("", ClipProperty.ScaleY, AnimationCurve.Linear(0f, 1f, 1f, 0.6f))
            .AddCurve("", ClipProperty.Alpha, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        var controller = new AnimatorController("Skill Pop-up").WithBool(SkillBehaviour.OffParameter);
        controller.AddLayer(open);
        // The closing layer depends on the same parameter that SkillBehaviour sets to true once
        // the pop-up is older than 5 s.
        controller.AddLayer(close).ActiveParameter = SkillBehaviour.OffParameter;
        // Added before SkillBehaviour, whose Awake looks up the Animator on the same object.
        go.AddComponent<Animator>().Controller = controller;
        go.AddComponent<SkillBehaviour>();
    });

    private static void Counter(Transform canvas, string name, IntVariable value, string prefix, Vector2 position, int hideWhen)
    {
        var text = DefaultControls.CreateText(canvas, "", 26, new Vector2(180f, 34f), name);
        // The colour is chosen by the object's name, so renaming the multiplier counter in Create
        // would turn it white.
        text.Color = name == "Multiplier" ? PointsColor : Color.white;
        text.RaycastTarget = false;
        var rt = text.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = position;
        var display = text.GameObject.AddComponent<IntDisplay>();
        display._value = new(value);
        display._prefix = prefix;
        // A far higher rate than the cash display's 2000, so chain figures keep up with the game
        // while cash visibly counts.
        display._increaseRate = display._decreaseRate = 100000f;
        display._hideWhen = hideWhen;
    }

    /// <summary>The player's cash at the top of the screen, counting to each new amount.</summary>
    public static IntDisplay Cash(Transform canvas)
    {
        var panel = DefaultControls.CreateImage(canvas, new Vector2(220f, 44f), PanelColor, "Cash");
        var prt = panel.RectTransform;
        prt.AnchorMin = prt.AnchorMax = prt.Pivot = new Vector2(0.5f, 1f);
        prt.AnchoredPosition = new Vector2(0f, -64f);
        var text = DefaultControls.CreateText(panel.Transform, "", 28, new Vector2(200f, 40f), "Cash Amount");
        text.Color = new Color(0.55f, 1f, 0.45f, 1f);
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        var display = text.GameObject.AddComponent<IntDisplay>();
        display._value = new(GameValues.Cash);
        display._prefix = "$ ";
        display._increaseRate = display._decreaseRate = 2000f;
        return display;
    }

    /// <summary>The run summary, hidden until shown: it then lists each skill's count one by one and the total.</summary>
    public static GameObject Summary(Transform canvas, ValueList<SharedAsset> counters)
    {
        var panel = DefaultControls.CreateImage(canvas, new Vector2(330f, 230f), PanelColor, "Run Summary");
        var rt = panel.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        // Hangs from its top edge, 80 units below the screen's centre, so the panel covers 80 to
        // 310 units below it.
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = new Vector2(0f, -80f);
        var heading = DefaultControls.CreateText(panel.Transform, "Skills this run", 22, new Vector2(300f, 32f), "Heading");
        heading.Color = PointsColor;
        heading.Alignment = TextAnchor.MiddleCenter;
        var hrt = heading.RectTransform;
        hrt.AnchorMin = hrt.AnchorMax = hrt.Pivot = new Vector2(0.5f, 1f);
        hrt.AnchoredPosition = new Vector2(0f, -6f);
        var content = DefaultControls.CreateRect("Content", panel.Transform, Vector2.Zero);
        // Stretched over the panel and then inset by 14 at the sides, 10 at the bottom and 40 at
        // the top. The heading ends at 6 + 32 = 38, so the rows start below it, in an area 180
        // high.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = Vector2.One;
        content.OffsetMin = new Vector2(14f, 10f);
        content.OffsetMax = new Vector2(-14f, -40f);
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildForceExpandHeight = false;
        // With rows of 26, a spacer of 6 and these gaps, five skills and the total take 6 × 26 + 6
        // + 6 × 2 = 174 of the 180 available; a sixth skill overruns it.
        layout.Spacing = 2f;
        var list = panel.GameObject.AddComponent<SkillCountDisplay>();
        list._content = content;
        list._skillsCount = counters;
        // With five skills the total row follows about 5 × 0.4 = 2 s after the listing starts.
        list._interval = 0.4f;
        list._skillTemplate = RowTemplate();
        list._spaceTemplate = new Prefab("Summary Space", go =>
        {
            var srt = go.Transform as RectTransform ?? go.AddComponent<RectTransform>();
            srt.SizeDelta = new Vector2(0f, 6f);
            go.AddComponent<LayoutElement>().PreferredHeight = 6f;
        });
        // Deactivated before SkillCountDisplay's Start has run, so the listing waits until the
        // panel is first shown and reads the counts as they stand then.
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    private static Prefab RowTemplate() => new("Summary Row", go =>
    {
        var rt = go.Transform as RectTransform ?? go.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(0f, 26f);
        go.AddComponent<LayoutElement>().PreferredHeight = 26f;
        // The names Root, Title and Value form the paths SkillCountDisplay.TitlePath and
        // ValuePath; a renamed object leaves its text blank, because AddRow skips a path it cannot
        // find.
        var root = DefaultControls.CreateRect("Root", go.Transform, Vector2.Zero);
        root.Stretch();
        Cell(root, "Title", TextAnchor.MiddleLeft, Color.white);
        Cell(root, "Value", TextAnchor.MiddleRight, PointsColor);
    });

    /// <summary>
    /// Both cells stretch over the whole row and differ by alignment, so title and value share one
    /// line from opposite edges.
    /// </summary>
    private static void Cell(RectTransform root, string name, TextAnchor alignment, Color color)
    {
        var text = DefaultControls.CreateText(root, "", 20, Vector2.Zero, name);
        text.RectTransform.Stretch();
        text.Alignment = alignment;
        text.Color = color;
        text.RaycastTarget = false;
    }
}
