/// <summary>Makes the dealer's title letters (its children) wobble, wildly during the intro and gently after it, while they grow in.</summary>
public sealed class TitleNoise : Behaviour
{
    /// <summary>
    /// While this is null, IntroProgress gives 1: full size and no extra wobble.
    /// </summary>
    internal AnimationCurve? _introCurve;
    internal float _introDuration = 1f;
    internal float _introMultiplier = 10f;
    internal float _speed = 1f;
    internal float _rotScale = 20f;
    internal float _posScale = 0.1f;
    internal float _spacing = 1f;
    /// <summary>
    /// Rest positions taken in Start. Each frame's offset is added to these and not to the current
    /// position, so the letters cannot drift away.
    /// </summary>
    internal Vector3[] _originalPos = [];
    internal float _introTime;
    internal float _time = 100f;

    protected internal override void Start()
    {
        var t = Transform;
        _originalPos = new Vector3[t.ChildCount];
        for (int i = 0; i < _originalPos.Length; i++) _originalPos[i] = t.GetChild(i).LocalPosition;
    }

    protected internal override void Update()
    {
        _time += Time.DeltaTime * _speed;
        float progress = IntroProgress();
        // Falls from 11 at progress 0 to 1 at progress 1, with the default multiplier of 10.
        float k = (1f - progress) * _introMultiplier + 1f;
        var t = Transform;
        // Children added after Start have no rest position and are left alone; after a removal the
        // smaller child count keeps GetChild in range.
        int n = Math.Min(t.ChildCount, _originalPos.Length);
        for (int i = 0; i < n; i++)
        {
            // Each letter has three noise rows of its own, one per axis: letter 2 reads rows 6, 7
            // and 8.
            float a = Noise(3 * i);
            float b = Noise(3 * i + 1);
            float c = Noise(3 * i + 2);
            var child = t.GetChild(i);
            // 2a - 1 turns noise from 0 to 1 into a swing from -1 to 1.
            child.LocalRotation = Quaternions.Euler(k * (2f * a - 1f) * _rotScale, k * (2f * b - 1f) * _rotScale, k * (2f * c - 1f) * _rotScale);
            child.LocalPosition = _originalPos[i] + new Vector3(k * (2f * a - 1f) * _posScale, k * (2f * b - 1f) * _posScale, k * (2f * c - 1f) * _posScale);
            float s = progress;
            child.LocalScale = new Vector3(s, s, s);
        }
        // Advanced after use, so the first frame reads the curve at its start.
        _introTime += Time.DeltaTime;
    }

    // Without a curve the title is simply there; a zero-length intro counts as over, not as 0/0.
    private float IntroProgress()
    {
        if (_introCurve is null) return 1f;
        float x = _introDuration > 0f ? Mathf.Clamp01(_introTime / _introDuration) : 1f;
        return _introCurve.Evaluate(x);
    }

    /// <summary>
    /// Perlin noise can stray slightly outside 0 to 1; the clamp keeps the swing within its scales.
    /// </summary>
    private float Noise(int row) => Mathf.Clamp01(Mathf.PerlinNoise(_time, _spacing * row));
}
