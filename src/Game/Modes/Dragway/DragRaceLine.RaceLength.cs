namespace Quillmar.Pellux.Dragway;

public partial class DragRaceLine
{
    /// <summary>The three timed marks of the strip.</summary>
    public enum RaceLength
    {
        _201m = 0,
        _402m = 1,
        _804m = 2,
    }
}
