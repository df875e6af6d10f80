/*
 * Turns the shared points and multiplier into what the player sees and hears. Update polls the two
 * values and drives the number, its fade, the shake and the counting loop, taking zero points as
 * the sign that the chain has ended. Skills arrive separately through OnSkill, wait in
 * _skillQueue, and are shown one at a time by the PopUp coroutine, which Start sets going.
 */
using System.Collections;
using System.Globalization;
using Platform.Animation;
using Platform.Audio;
using Platform.SharedValues;
using Platform.UI;
using Quillmar.UI;

namespace Quillmar.Game.UI;

/// <summary>
/// The older chain's HUD: the running points counting up with the multiplier, shaking harder the more is at stake,
/// each skill popping up in turn, a counting loop, a pop-up sound and a sound for a broken chain.
/// </summary>
public sealed class Points : Behaviour
{
    public const string OffParameter = "Off";
    public const float PopupSeconds = 1f;
    public const float CountRate = 100f;

    internal Text? _pointsText;
    internal ShakeEffect? _pointsShake;
    internal Text? _skillText;
    internal Animator? _skillAnimator;
    internal Reference<float> _points = new(0f);
    internal Reference<float> _multiplier = new(1f);
    internal SkillEvent? _skillEvent;
    internal AudioClip? _pointsClip;
    internal AudioClip? _brokenClip;
    internal AudioClip? _skillClip;
    internal AudioSource? _pointsSource;
    internal AudioSource? _oneShotSource;
    internal float _displayPoints;
    internal readonly Queue<Managers.Skill> _skillQueue = new();

    /// <summary>
    /// Holds the event actually registered on, so OnDisable unregisters from that one even if
    /// _skillEvent has been replaced since.
    /// </summary>
    private SkillEvent? _subscribed;

    /// <summary>
    /// Made on first use at volume 0, so Update can fade the loop in.
    /// </summary>
    public AudioSource PointsSource => _pointsSource ??= Source("Points Audio Source", loop: true, volume: 0f, _pointsClip);

    public AudioSource OneShotSource => _oneShotSource ??= Source("Broken Audio Source", loop: false, volume: 1f, null);

    protected internal override void OnEnable()
    {
        _subscribed = _skillEvent;
        _subscribed?.Register(OnSkill);
    }

    protected internal override void OnDisable()
    {
        _subscribed?.Unregister(OnSkill);
        _subscribed = null;
    }

    protected internal override void Start()
    {
        if (_pointsText is not null) _pointsText.Color = new Color(1f, 1f, 1f, 0f);
        DisplaySkill();
    }

    public void OnSkill(Managers.Skill skill) => _skillQueue.Enqueue(skill);

    /// <summary>
    /// PopUp calls this again after each skill, so one call from Start is enough; a second would
    /// run two loops on the same queue and text.
    /// </summary>
    public void DisplaySkill() => StartCoroutine(PopUp());

    protected internal override void Update()
    {
        float points = _points.Value, dt = Time.DeltaTime;
        // Must be worked out before _displayPoints is reset below; it is true for one frame only,
        // so the broken-chain sound plays once.
        bool broken = points == 0f && _displayPoints != 0f;
        if (points == 0f) _skillQueue.Clear();
        if (_pointsText is not null)
        {
            var c = _pointsText.Color;
            // Alpha moves by one per second, so a full fade lasts a second in either direction.
            c.a = Math.Clamp(c.a + (points == 0f ? -dt : dt), 0f, 1f);
            _pointsText.Color = c;
        }
        // A 100-point skill takes about a second to count up, while a chain's end drops the number
        // to 0 at once.
        _displayPoints = points > 0f ? Mathf.MoveTowards(_displayPoints, points, CountRate * dt) : 0f;
        if (_pointsText is not null) _pointsText.Value = Text(_displayPoints, _multiplier.Value);
        if (_pointsShake is not null) _pointsShake.Intensity = _displayPoints / 1000f;
        if (MathF.Abs(points - _displayPoints) > 1f)
        {
            var loop = PointsSource;
            loop.Volume = Math.Min(1f, loop.Volume + 2f * dt);
            if (!loop.IsPlaying) loop.Play();
        }
        else if (_pointsSource is { } loop)
        {
            // The field is tested, not the property, so no source is created merely to be faded;
            // from full volume the fade takes half a second.
            loop.Volume = Math.Max(0f, loop.Volume - 2f * dt);
            if (loop.Volume == 0f) loop.Stop();
        }
        if (broken) OneShotSource.PlayOneShot(_brokenClip);
    }

    /// <summary>"350 &lt;color=#ff0000&gt;x2"</summary>
    public static string Text(float displayPoints, float multiplier)
        => displayPoints.ToString("0", CultureInfo.CurrentCulture) + " <color=#ff0000>x" + multiplier.ToString("0", CultureInfo.CurrentCulture);

    /// <summary>"Near Miss &lt;color=#ff0000&gt;100"</summary>
    public static string PopUpText(Managers.Skill skill)
        => skill.name + " <color=#ff0000>" + skill.points.ToString("0", CultureInfo.CurrentCulture);

    private IEnumerator PopUp()
    {
        _skillAnimator?.SetBool(OffParameter, true);
        while (_skillQueue.Count == 0) yield return null;
        var skill = _skillQueue.Dequeue();
        _skillAnimator?.SetBool(OffParameter, false);
        OneShotSource.PlayOneShot(_skillClip);
        if (_skillText is not null) _skillText.Value = PopUpText(skill);
        yield return new WaitForSeconds(PopupSeconds);
        DisplaySkill();
    }

    private AudioSource Source(string name, bool loop, float volume, AudioClip? clip)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = loop;
        source.Volume = volume;
        source.Clip = clip;
        return source;
    }
}
