namespace Quillmar.Vehicles;

/// <summary>A component that draws debug lines or screen shapes through <see cref="DebugDraw"/> while debug drawing is on.</summary>
public interface IDebugDrawable
{
    /// <summary>Called once per frame while debug drawing is on; draws through <see cref="DebugDraw"/>.</summary>
    void DrawDebug();
}
