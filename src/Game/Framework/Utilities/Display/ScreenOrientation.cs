/*
 * Turns the two bits of _mode into the four autorotation switches once, at Start, and only then
 * selects automatic rotation.
 */
namespace Quillmar.Utilities;

/// <summary>Allows the rotations of its mode and turns on automatic rotation.</summary>
public sealed class ScreenOrientation : Behaviour
{
    [Flags]
    public enum Modes
    {
        Portrait = 2,
        Landscape = 4,
        PortraitAndLandscape = 6,
    }

    internal Modes _mode = Modes.Landscape;

    protected internal override void Start()
    {
        // Testing single bits lets the combined value 6 (2 + 4) enable both pairs.
        bool portrait = (_mode & Modes.Portrait) != 0;
        bool landscape = (_mode & Modes.Landscape) != 0;
        Screen.AutorotateToPortrait = portrait;
        Screen.AutorotateToPortraitUpsideDown = portrait;
        Screen.AutorotateToLandscapeLeft = landscape;
        Screen.AutorotateToLandscapeRight = landscape;
        // Qualified because this class has the same name as the platform's enum.
        Screen.Orientation = Platform.Core.ScreenOrientation.AutoRotation;
    }
}
