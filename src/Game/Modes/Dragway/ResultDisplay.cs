using System.Collections;
using System.Globalization;

namespace Quillmar.Pellux.Dragway;

/// <summary>The final times of the player and the opponent, the faster (positive) one in the winning colour.</summary>
public sealed partial class ResultDisplay : Behaviour
{
    internal Group _player = new();
    internal Group _other = new();
    internal Color _winColor = new(0.4f, 0.9607843f, 0.25882354f, 1f);
    internal Color _loseColor = new(1f, 0.23529412f, 0.14901961f, 1f);

    protected internal override void OnEnable() => StartCoroutine(ShowNextFrame());

    private IEnumerator ShowNextFrame()
    {
        yield return null;
        float p = _player._value.Value, o = _other._value.Value;
        Show(_player, p, Wins(p, o));
        Show(_other, o, Wins(o, p));
    }

    /// <summary>A time wins when it is positive and beats the other or the other is missing; equal times both lose.</summary>
    public static bool Wins(float time, float other) => time > 0f && (time < other || other == 0f);

    /// <summary>"10.50 s" in the player's culture.</summary>
    public static string Format(float seconds) => string.Format(CultureInfo.CurrentCulture, "{0:F2} s", seconds);

    private void Show(Group group, float time, bool wins)
    {
        if (group._text is null) return;
        group._text.Value = Format(time);
        group._text.Color = wins ? _winColor : _loseColor;
    }
}
