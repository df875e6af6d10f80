namespace Platform.Rendering;

/// <summary>A backend that draws nothing and counts what it was given, for tests and the headless server.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    /// <summary>Frames handed to the backend so far.</summary>
    public int FramesRendered { get; private set; }

    public int LastCameraCount { get; private set; }
    public int LastDrawCount { get; private set; }
    public int LastLightCount { get; private set; }

    public void Render(RenderFrame frame)
    {
        FramesRendered++;
        LastCameraCount = frame.Views.Count;
        LastDrawCount = frame.DrawCount;
        LastLightCount = frame.Lights.Count;
    }
}
