namespace Quillmar.Mods.UI;

/// <summary>Turns a mod's key or path into the text a player reads.</summary>
public interface ITextProvider
{
    string ProcessText(string text);
}
