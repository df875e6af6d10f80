/// <summary>What a recorded value holds.</summary>
public enum ReplayValueKind : byte
{
    Empty = 0,
    Bool = 1,
    Int = 2,
    Float = 3,
    Vector3 = 4,
    Rotation = 5,
}
