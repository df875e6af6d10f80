/// <summary>A text mod as the editing screens see it.</summary>
public interface IStringMod : IMod
{
    string Value { get; set; }

    /// <summary>The limit for input widgets; the mod itself keeps longer texts.</summary>
    int MaxChars { get; }
}
