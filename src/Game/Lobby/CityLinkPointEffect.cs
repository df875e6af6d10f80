/// <summary>The marker that grows at the city an arc flies to.</summary>
public sealed class CityLinkPointEffect : Behaviour
{
    internal CityConnectionEffect? c;
    internal Vector3 FixRotation;
    internal AnimationCurve AnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    internal Vector3 startScale;
    internal float Timer;

    protected internal override void Start()
    {
        // The scale is saved before it is zeroed, because Update multiplies it by the curve; in
        // the other order the marker would stay at size zero.
        startScale = Transform.LocalScale;
        Transform.LocalScale = Vector3.Zero;
        if (c?.b is not { } end) return;
        Transform.Position = end.Position * 1.001f;
        Transform.SetParent(end, true);
        Transform.LookAt(Transform.Position * 10f);
        Transform.Rotate(FixRotation);
    }

    protected internal override void Update()
    {
        if (c is null || c.dist <= 0f) return;
        // The same step as the arc's own Timer: a distance of 10 at speed 5 takes 2 seconds to
        // reach 1.
        Timer += Time.UnscaledDeltaTime * c.overallSpeed / c.dist;
        Transform.LocalScale = startScale * Mathf.Clamp01(AnimationCurve.Evaluate(Timer));
    }
}
