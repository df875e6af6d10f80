using Platform.Rendering;

/// <summary>One glowing arc flying from city a to city b, lifted outward in the middle.</summary>
public sealed class CityConnectionEffect : Behaviour
{
    internal ParticleSystem? PS;
    internal Transform? a, b;
    internal float Vypuklost = 1f;
    internal float Timer;
    internal CityLinkPointEffect? PointEffect;
    internal float dist;
    internal bool isEnd;
    internal float overallSpeed;
    internal event Action? onFinished;

    /// <summary>The travel time becomes the particles' lifetime.</summary>
    public void SetLifeTime()
    {
        if (a is null || b is null) return;
        dist = Vector3.Distance(a.Position, b.Position);
        if (PS is not null && overallSpeed > 0f) PS.Main.StartLifetime = dist / overallSpeed;
    }

    public static float GetParabola(float x) => 4f * x - 4f * x * x;

    /// <summary>Where the arc is at a progress: along the chord, lifted by the mid-point direction.</summary>
    public static Vector3 ArcPoint(Vector3 from, Vector3 to, float timer, float dist, float bulge)
        => from + (to - from) * Mathf.Clamp01(timer) + (from + to) / 2f * GetParabola(timer) * dist * bulge;

    protected internal override void Update()
    {
        if (isEnd || a is null || b is null || dist <= 0f) return;
        Timer += Time.UnscaledDeltaTime * overallSpeed / dist;
        Transform.Position = ArcPoint(a.Position, b.Position, Timer, dist, Vypuklost);
        if (Timer < 1f) return;
        isEnd = true;
        onFinished?.Invoke();
        // The trail fades before the arc goes; its end marker lives on at the city a while.
        Destroy(GameObject, 30f);
        if (PointEffect is not null) Destroy(PointEffect.GameObject, 12f);
    }
}
