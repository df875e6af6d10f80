/*
 * Shows duels and chases on a canvas that Create builds and wires. Event handlers push changes in:
 * the stamina setters resize bars, the race and win handlers switch the panel or post a banner,
 * and the chase handlers move a running count. Update does the timed part, clearing an expired
 * banner and swapping the hint. The chase count is only a tally of starts and ends, so each start
 * needs its matching end to bring it back to zero.
 */
using Platform.UI;

namespace Quillmar.Scenes;

/// <summary>
/// What the player sees of duels and chases: a stamina bar for each side while a duel runs, the verdict for a few
/// seconds after it, how many cars give chase, and the hint for starting a duel.
/// </summary>
public sealed class NightRunHud : Behaviour
{
    public const string Hint = "Sound the horn three times right behind an orange racer to duel";
    public const string DuelText = "DUEL";
    public const string WinText = "YOU WIN";
    public const string LoseText = "YOU LOSE";

    /// <summary>How long the verdict stays up, s.</summary>
    public const float VerdictTime = 3f;

    /// <summary>
    /// These stay null until Create fills them, and each use checks for null, so the state can
    /// change without widgets.
    /// </summary>
    internal GameObject? _duelPanel;
    internal RectTransform? _playerFill;
    internal RectTransform? _enemyFill;
    internal Text? _banner;
    internal Text? _chaseText;
    internal Text? _hintText;
    private float _bannerUntil;
    private int _chasers;
    /// <summary>
    /// Labels are built on first use and kept, so a count that comes round again needs no new
    /// string.
    /// </summary>
    private readonly string[] _chaseLabels = new string[16];

    public float PlayerStamina { get; private set; } = 1f;
    public float EnemyStamina { get; private set; } = 1f;
    public bool DuelShown => _duelPanel is not null && _duelPanel.ActiveSelf;
    public string Banner => _banner?.Value ?? "";
    public int Chasers => _chasers;

    /// <summary>
    /// The clamped value is what gets stored: an input of 1.3 reads back as 1.
    /// </summary>
    public void SetPlayerStamina(float stamina) => PlayerStamina = Fill(_playerFill, stamina);

    public void SetEnemyStamina(float stamina) => EnemyStamina = Fill(_enemyFill, stamina);

    public void RaceStarted()
    {
        _duelPanel?.SetActive(true);
        Show(DuelText);
    }

    /// <summary>
    /// Hides the panel but leaves the banner alone, so a verdict stays up for its own time
    /// whichever of the two events comes first.
    /// </summary>
    public void RaceEnded() => _duelPanel?.SetActive(false);

    public void PlayerWon() => Show(WinText);

    public void EnemyWon() => Show(LoseText);

    public void ChaseStarted() => SetChasers(_chasers + 1);

    /// <summary>
    /// The floor at zero keeps an unmatched end from leaving -1, which would make the next start
    /// show no chase.
    /// </summary>
    public void ChaseEnded() => SetChasers(Math.Max(0, _chasers - 1));

    private void SetChasers(int count)
    {
        // Stored before the null check, so Chasers is right even without a text to draw on.
        _chasers = count;
        if (_chaseText is null) return;
        int i = Math.Min(count, _chaseLabels.Length - 1);
        _chaseText.Value = count == 0 ? "" : _chaseLabels[i] ??= count == 1 ? "1 CAR CHASING" : $"{count} CARS CHASING";
    }

    /// <summary>
    /// A new text replaces the old one and restarts the clock: "DUEL" shown at 10 s would go after
    /// 13 s, but a win at 12 s holds until 15 s.
    /// </summary>
    private void Show(string text)
    {
        if (_banner is null) return;
        _banner.Value = text;
        _bannerUntil = Time.CurrentTime + VerdictTime;
    }

    protected internal override void Update()
    {
        if (_banner is not null && _banner.Value.Length > 0 && Time.CurrentTime > _bannerUntil) _banner.Value = "";
        if (_hintText is not null) _hintText.Value = DuelShown ? "" : Hint;
    }

    /// <summary>
    /// Sets a bar's length through its right anchor, so 0.25 puts that anchor a quarter of the way
    /// along the backing.
    /// </summary>
    private static float Fill(RectTransform? fill, float stamina)
    {
        float s = Math.Clamp(stamina, 0f, 1f);
        if (fill is not null) fill.AnchorMax = new Vector2(s, 1f);
        return s;
    }

    /// <summary>The HUD's canvas: the two bars at the top centre, the banner below them, the chase count and hint at the top left.</summary>
    public static NightRunHud Create()
    {
        var canvas = DefaultControls.CreateCanvas("Night Run HUD", sortingOrder: 11);
        var hud = canvas.GameObject.AddComponent<NightRunHud>();
        var panel = DefaultControls.CreateImage(canvas.Transform, new Vector2(520f, 96f), new Color(0f, 0f, 0f, 0.55f), "Duel");
        var pr = panel.RectTransform;
        pr.AnchorMin = pr.AnchorMax = pr.Pivot = new Vector2(0.5f, 1f);
        pr.AnchoredPosition = new Vector2(0f, -14f);
        hud._playerFill = Bar(panel.Transform, "YOU", -18f, new Color(0.2f, 0.85f, 0.35f, 1f));
        hud._enemyFill = Bar(panel.Transform, "RIVAL", -56f, new Color(1f, 0.45f, 0.1f, 1f));
        hud._duelPanel = panel.GameObject;
        // Starting hidden makes DuelShown false, so the hint shows until the first duel.
        panel.GameObject.SetActive(false);

        // The panel reaches from 14 to 110 below the top edge, so the banner at 120 clears it by
        // 10.
        hud._banner = Label(canvas.Transform, "Banner", 46, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(600f, 60f), TextAnchor.MiddleCenter);
        hud._banner.Color = new Color(1f, 0.85f, 0.2f, 1f);
        hud._chaseText = Label(canvas.Transform, "Chase", 26, new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(420f, 36f), TextAnchor.UpperLeft);
        hud._chaseText.Color = new Color(1f, 0.3f, 0.25f, 1f);
        // Anchored at the lower left, so positive offsets move it into the screen.
        hud._hintText = Label(canvas.Transform, "Hint", 18, new Vector2(0f, 0f), new Vector2(16f, 16f), new Vector2(700f, 28f), TextAnchor.LowerLeft);
        return hud;
    }

    private static RectTransform Bar(Transform panel, string name, float top, Color color)
    {
        var label = Label(panel, name + " Label", 20, new Vector2(0f, 1f), new Vector2(12f, top), new Vector2(90f, 28f), TextAnchor.MiddleLeft);
        label.Value = name;
        var back = DefaultControls.CreateImage(panel, new Vector2(400f, 24f), new Color(0.15f, 0.15f, 0.15f, 0.9f), name + " Bar");
        var br = back.RectTransform;
        br.AnchorMin = br.AnchorMax = br.Pivot = new Vector2(0f, 1f);
        // The label ends at 12 + 90 = 102, leaving a gap of 4; the extra 2 down centres the 24
        // high bar on the 28 high label.
        br.AnchoredPosition = new Vector2(106f, top - 2f);
        var fill = DefaultControls.CreatePanel(back.Transform, color, name + " Stamina");
        fill.RaycastTarget = false;
        return fill.RectTransform;
    }

    private static Text Label(Transform parent, string name, int size, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor alignment)
    {
        var text = DefaultControls.CreateText(parent, "", size, box, name);
        text.Color = Color.white;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        var rt = text.RectTransform;
        // One value serves as both anchors and the pivot, so position is measured from that corner
        // of the parent to the same corner of the text.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        return text;
    }
}
