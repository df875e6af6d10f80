/*
 * Lets layout code read or replace X or Y by axis number: 0 means X, any other value Y.
 */
namespace Platform.UI;

/// <summary>Small vector helpers the layout code shares.</summary>
internal static class UiMath
{
    public static float Component(this Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    public static Vector2 WithComponent(this Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Y);
}
