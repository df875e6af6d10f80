namespace Platform.UI;

/// <summary>Draws the interface's draw list at the end of a frame; the desktop host installs one, headless runs have none.</summary>
public interface ICanvasRenderer
{
    /// <summary>Draws the commands in order, over whatever the 3D pass drew.</summary>
    void Draw(DrawList list);
}
