/// <summary>Two animation curves, as the curve variable's history event carries them (new, then previous).</summary>
[Serializable]
public struct AnimationCurvePair
{
    internal AnimationCurve? _item1;
    internal AnimationCurve? _item2;

    public AnimationCurvePair(AnimationCurve? item1, AnimationCurve? item2)
    {
        _item1 = item1;
        _item2 = item2;
    }

    public AnimationCurve? Item1
    {
        readonly get => _item1;
        set => _item1 = value;
    }

    public AnimationCurve? Item2
    {
        readonly get => _item2;
        set => _item2 = value;
    }

    public readonly void Deconstruct(out AnimationCurve? item1, out AnimationCurve? item2)
    {
        item1 = _item1;
        item2 = _item2;
    }
}
