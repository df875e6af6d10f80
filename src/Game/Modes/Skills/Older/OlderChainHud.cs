/*
 * Builds the older points chain in code: Create makes the shared variables and events, then a
 * canvas carrying both the PointsManager and the Points HUD. Those two never call each other; the
 * manager writes points and multiplier and raises skills, and the HUD reads the same instances.
 * The returned Parts holds the two events that a caller must raise for near misses and collisions
 * to count. Line and Tone make the texts and the sounds.
 */
using Platform.Animation;
using Platform.Audio;
using Platform.Physics;
using Platform.SharedValues;
using Platform.UI;
using Quillmar.Game.Managers;
using Quillmar.UI;

namespace Quillmar.Game.UI;

/// <summary>
/// Places the older points chain in a scene: its manager paying the whole total into the shared cash, and its HUD
/// with the counting points, the pop-up and its three sounds.
/// </summary>
public static class OlderChainHud
{
    public static readonly Color PopupColor = Color.white;

    /// <summary>What a scene wires to the chain: a near-miss trigger raises NearMiss, a body relay raises Collisions.</summary>
    public sealed record Parts(PointsManager Manager, Points Hud, VoidEvent NearMiss, EventAsset<Collision> Collisions,
        FloatVariable Points, FloatVariable Multiplier, IntVariable Total);

    /// <summary>
    /// Each call makes a new canvas with its own points, multiplier and events. The manager reads
    /// speed as it runs and treats values above 100 as high, so the caller keeps that variable up
    /// to date.
    /// </summary>
    public static Parts Create(Variable<float> speed)
    {
        GameValues.EnsureStore();
        var points = new FloatVariable(0f) { Name = "Points" };
        var multiplier = new FloatVariable(1f) { Name = "Multiplier" };
        var total = new IntVariable(0) { Name = "Total Points" };
        var skills = new SkillEvent { Name = "Skill" };
        var nearMiss = new VoidEvent { Name = "Near Miss" };
        var collisions = new EventAsset<Collision> { Name = "Car Collision" };

        var canvas = DefaultControls.CreateCanvas("Points HUD", sortingOrder: 14);
        var manager = canvas.GameObject.AddComponent<PointsManager>();
        manager._speed = new(speed);
        manager._onCollision = collisions;
        manager._onNearMiss = nearMiss;
        manager._points = new(points);
        manager._multiplier = new(multiplier);
        manager._skillEvent = skills;
        manager._totalPoints = new(total);
        // The manager adds its total here when it is destroyed, not at each banked chain.
        manager._cash = new(GameValues.Cash);

        var pointsText = Line(canvas.Transform, "Points Text", 44, new Vector2(0f, -110f));
        var skillText = Line(canvas.Transform, "Skill Text", 32, new Vector2(0f, -165f));
        var pop = new AnimationClip("Skill Off", 0.25f, loop: false)
            .AddCurve("", ClipProperty.ScaleX, AnimationCurve.Linear(0f, 1f, 0.25f, 0f))
            .AddCurve("", ClipProperty.ScaleY, AnimationCurve.Linear(0f, 1f, 0.25f, 0f));
        var shown = new AnimationClip("Skill On", 0.15f, loop: false)
            .AddCurve("", ClipProperty.ScaleX, AnimationCurve.Linear(0f, 1f, 0.15f, 1f))
            .AddCurve("", ClipProperty.ScaleY, AnimationCurve.Linear(0f, 1f, 0.15f, 1f));
        // Off starts true, the state Points.PopUp also sets while waiting, so the text stays
        // shrunk until the first skill clears it.
        var controller = new AnimatorController("Skill Pop-up").WithBool(Points.OffParameter, true);
        // Shown at full size, unless "Off" shrinks it away.
        controller.AddLayer(shown);
        controller.AddLayer(pop).ActiveParameter = Points.OffParameter;
        var animator = skillText.GameObject.AddComponent<Animator>();
        animator.Controller = controller;

        var hud = canvas.GameObject.AddComponent<Points>();
        hud._pointsText = pointsText;
        hud._pointsShake = pointsText.GameObject.AddComponent<ShakeEffect>();
        hud._skillText = skillText;
        hud._skillAnimator = animator;
        hud._points = new(points);
        hud._multiplier = new(multiplier);
        hud._skillEvent = skills;
        hud._pointsClip = Tone("Points Loop", 880f, 0.25f, 0.12f, loop: true);
        hud._skillClip = Tone("Skill Pop", 1320f, 0.12f, 0.3f, loop: false);
        hud._brokenClip = Tone("Chain Broken", 160f, 0.5f, 0.35f, loop: false);
        SkillPoints.SkillHud.Cash(canvas.Transform);
        return new Parts(manager, hud, nearMiss, collisions, points, multiplier, total);
    }

    private static Text Line(Transform canvas, string name, int size, Vector2 position)
    {
        var text = DefaultControls.CreateText(canvas, "", size, new Vector2(600f, size + 12f), name);
        text.Color = PopupColor;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        var rt = text.RectTransform;
        // Anchors and pivot sit at the top centre, so a negative y counts down from the top edge:
        // -110 puts the text's upper edge 110 units below it.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = position;
        return text;
    }

    // Short synthesised cues: a ticking loop while counting, a chirp per pop-up, a low buzz for a broken chain.
    private static AudioClip Tone(string name, float frequency, float seconds, float volume, bool loop)
    {
        const int rate = 22050;
        var samples = new float[(int)(seconds * rate)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            // A loop is gated eight times a second and open for the first 0.3 of each 0.125 s, so
            // the 0.25 s clip holds two ticks and repeats in step. Other tones fall in a straight
            // line to silence: a 0.5 s cue is at half strength at 0.25 s, and ending near zero
            // avoids a click.
            float envelope = loop ? (t * 8f % 1f < 0.3f ? 1f : 0f) : 1f - t / seconds;
            samples[i] = volume * envelope * MathF.Sin(2f * MathF.PI * frequency * t);
        }
        return AudioClip.FromSamples(name, samples, 1, rate);
    }
}
