using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests.Rendering;

/// <summary>Trails: points laid behind a moving object, aged out after their time, and drawn as a ribbon that narrows to the tail.</summary>
public sealed class TrailRendererTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AMovingObjectLaysPointsThatFadeAfterTheTrailTime()
    {
        var trail = new GameObject("comet").AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.StartWidth = 0.2f;
        for (int i = 0; i < 20; i++)
        {
            trail.Transform.Position = new Vector3(i * 0.1f, 0f, 0f);
            _world.Step(0.05f);
        }
        // Half a second at 20 frames a second: about ten points stay.
        Assert.InRange(trail.PositionCount, 10, 11);
        Assert.True(trail.TryGetDrawMesh(1, out var mesh, out _));
        // The newest point is the widest; the tail has narrowed to nothing and faded out.
        var head = trail.PositionCount - 1;
        Assert.Equal(0.2f, Vector3.Distance(mesh.Vertices[head * 2], mesh.Vertices[head * 2 + 1]), 3);
        Assert.Equal(0f, Vector3.Distance(mesh.Vertices[0], mesh.Vertices[1]), 3);
        Assert.Equal(0f, mesh.Colors[0].a);
        Assert.Equal(1f, mesh.Colors[head * 2].a);

        trail.Emitting = false;
        _world.Run(1f, 0.05f);
        Assert.Equal(0, trail.PositionCount);
        Assert.False(trail.TryGetDrawMesh(2, out _, out _));
    }

    [Fact]
    public void UnscaledTrailsKeepFadingWhileTheClockStands()
    {
        var trail = new GameObject("satellite").AddComponent<TrailRenderer>();
        trail.Time = 0.3f;
        trail.UnscaledTime = true;
        trail.Transform.Position = Vector3.Zero;
        _world.Step(0.05f);
        trail.Transform.Position = Vector3.UnitX;
        _world.Step(0.05f);
        trail.Emitting = false;
        Time.TimeScale = 0f;
        _world.Run(0.6f, 0.05f);
        Assert.Equal(0, trail.PositionCount);
    }
}
