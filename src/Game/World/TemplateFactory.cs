namespace Quillmar.Splines;

/// <summary>Picks the template object an extruder places next.</summary>
public interface TemplateFactory
{
    GameObject GetTemplate();
}
