/*
 * Rewrites one status line each frame from the player's lane and speed, and from the crash count
 * and warning level that OnCrash and OnWarning store between frames.
 */
using Platform.UI;
using Quillmar.Vehicles;

namespace Quillmar.Scenes;

/// <summary>The lane mode's read-out: lane, speed, crashes and the warning for the car ahead.</summary>
public sealed class LaneModeHud : Behaviour
{
    internal LaneJump? _player;
    internal Text? _text;
    internal int _crashes;
    internal float _warning;

    public int Crashes => _crashes;

    public void OnCrash(GameObject? other) => _crashes++;

    public void OnWarning(float warning) => _warning = warning;

    protected internal override void Update()
    {
        if (_text is null || _player is null) return;
        // Metres per second to km/h: 10 shows as 36, and a player without a body shows 0.
        float speed = (_player.GetComponent<Platform.Physics2D.Rigidbody2D>()?.Velocity.X ?? 0f) * 3.6f;
        // Exactly 0.7 still reads "car ahead".
        string ahead = _warning > 0.7f ? "BRAKE!" : _warning > 0f ? "car ahead" : "clear";
        _text.Value = string.Create(System.Globalization.CultureInfo.CurrentCulture,
            $"Lane {_player.Lane + 1}   {(int)MathF.Round(speed)} km/h   Crashes {_crashes}   Ahead: {ahead}");
    }
}
