namespace Quillmar.Vehicles;

public sealed partial class AutoHorn
{
    /// <summary>One honk: when it began (game time) and how long it lasts.</summary>
    public sealed class Honk
    {
        public float start;
        public float duration;
    }
}
