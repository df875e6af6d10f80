/*
 * Turns pointer presses and releases into one-shot sounds, with the mode choosing which of the two
 * are heard. The pointer handlers check the manual flag and the mode, then call ClickIn or
 * ClickOut, which check only that a sound is set.
 */
using Platform.Audio.Middleware;
using Platform.UI;

namespace Quillmar.Sound;

/// <summary>A button's press and release sounds.</summary>
public class Sound_UIButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Which pointer events sound.</summary>
    public enum Modes
    {
        PointDown = 0,
        PointUp = 1,
        PointDownUp = 2,
    }

    internal Modes _mode = Modes.PointUp;
    internal EventReference _pointDown;
    internal EventReference _pointUp;
    /// <summary>
    /// When true, pointer events make no sound, but other code can still call ClickIn and ClickOut
    /// directly, whatever the mode.
    /// </summary>
    internal bool _manual;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!_manual && DisplayPointDown()) ClickIn();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!_manual && DisplayPointUp()) ClickOut();
    }

    public void ClickIn()
    {
        if (!_pointDown.IsNull) AudioMiddleware.PlayOneShot(_pointDown, Vector3.Zero);
    }

    public void ClickOut()
    {
        if (!_pointUp.IsNull) AudioMiddleware.PlayOneShot(_pointUp, Vector3.Zero);
    }

    public bool DisplayPointDown() => _mode is Modes.PointDown or Modes.PointDownUp;

    public bool DisplayPointUp() => _mode is Modes.PointUp or Modes.PointDownUp;
}
