/*
 * Checks which virtual camera the brain shows and how the picture moves when that choice changes.
 * Each test builds a RigScene with a default blend, adds fixed cameras with priorities, steps the
 * world and reads the result from the real camera's transform. Changes to Priority or Enabled are
 * read back only after a further step.
 */
using Platform.Cameras;

namespace Platform.Tests.Cameras;

public sealed class CameraBrainTests
{
    /// <summary>
    /// Fifty steps make one second, so a one-second linear blend advances by 0.02 each step.
    /// </summary>
    private const float Dt = 0.02f;

    [Fact]
    public void TheEnabledCameraOfHighestPriorityIsShown()
    {
        using var rig = new RigScene(new CameraBlendDefinition(CameraBlendStyle.Cut, 0f));
        var low = rig.Fixed("low", new Vector3(0f, 1f, 0f), 5);
        var high = rig.Fixed("high", new Vector3(10f, 1f, 0f), 20);
        var off = rig.Fixed("off", new Vector3(-10f, 1f, 0f), 50);
        off.Enabled = false;

        rig.World.Step(Dt);
        // The camera with priority 50 is disabled, so 20 wins over 5.
        Assert.Same(high, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(10f, 1f, 0f), rig.Camera.Transform.Position);
        Assert.True(high.IsLive);
        Assert.False(low.IsLive);

        // Switching the higher one off hands the picture to the next; a new top priority takes it back.
        high.Enabled = false;
        rig.World.Step(Dt);
        Assert.Equal(new Vector3(0f, 1f, 0f), rig.Camera.Transform.Position);
        low.Priority = 1;
        off.Enabled = true;
        // The camera named high is still disabled, leaving a choice between priorities 1 and 50.
        rig.World.Step(Dt);
        Assert.Same(off, rig.Brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(-10f, 1f, 0f), rig.Camera.Transform.Position);
    }

    [Fact]
    public void EqualPrioritiesGoToTheCameraEnabledLast()
    {
        using var rig = new RigScene(new CameraBlendDefinition(CameraBlendStyle.Cut, 0f));
        // Nothing is changed after creation, so creation order alone decides which camera was
        // enabled last.
        rig.Fixed("first", Vector3.Zero, 10);
        var second = rig.Fixed("second", Vector3.UnitX, 10);
        rig.World.Step(Dt);
        Assert.Same(second, rig.Brain.ActiveVirtualCamera);
    }

    /// <summary>
    /// The last number is the expected blend weight. Linear repeats the fraction; EaseInOut matches
    /// 3t² - 2t³, so 0.2 gives 0.12 - 0.016 = 0.104.
    /// </summary>
    [Theory]
    [InlineData(CameraBlendStyle.Linear, 0.2f, 0.2f)]
    [InlineData(CameraBlendStyle.Linear, 0.6f, 0.6f)]
    [InlineData(CameraBlendStyle.EaseInOut, 0.2f, 0.104f)]
    [InlineData(CameraBlendStyle.EaseInOut, 0.6f, 0.648f)]
    public void APriorityChangeBlendsOverTheBlendTime(CameraBlendStyle style, float fraction, float weight)
    {
        const float blendTime = 1f;
        using var rig = new RigScene(new CameraBlendDefinition(style, blendTime));
        var a = rig.Fixed("a", new Vector3(0f, 2f, 0f), 10, fov: 40f);
        var b = rig.Fixed("b", new Vector3(20f, 2f, 0f), 5, fov: 80f);
        rig.World.Step(Dt);
        // The first camera is shown at once: there was nothing to blend from.
        Assert.Equal(0f, rig.Camera.Transform.Position.X, 4);

        b.Priority = 30;
        rig.World.Step(Dt);
        Assert.True(rig.Brain.IsBlending);
        Assert.True(a.IsLive && b.IsLive);
        // The step that started the blend already counts as one: a fraction of 0.2 needs 10 steps,
        // so 9 remain. Rounding guards against a float quotient just under the whole number.
        int frames = (int)MathF.Round(fraction * blendTime / Dt) - 1;
        rig.World.Steps(frames, Dt);
        // Position and field of view share one weight: at 0.104 they are 2.08 and 44.16.
        Assert.Equal(20f * weight, rig.Camera.Transform.Position.X, 2);
        Assert.Equal(40f + 40f * weight, rig.Camera.FieldOfView, 2);

        // Another full blend time passes the end from any starting fraction.
        rig.World.Run(blendTime, Dt);
        Assert.False(rig.Brain.IsBlending);
        Assert.Equal(20f, rig.Camera.Transform.Position.X, 4);
        Assert.Equal(80f, rig.Camera.FieldOfView, 3);
        Assert.False(a.IsLive);
    }

    [Fact]
    public void ABlendCutShortStartsFromWhatIsOnScreen()
    {
        using var rig = new RigScene(new CameraBlendDefinition(CameraBlendStyle.Linear, 1f));
        var a = rig.Fixed("a", new Vector3(0f, 0f, 0f), 10);
        var b = rig.Fixed("b", new Vector3(10f, 0f, 0f), 5);
        rig.World.Step(Dt);
        b.Priority = 20;
        rig.World.Run(0.5f, Dt);
        float midway = rig.Camera.Transform.Position.X;
        Assert.InRange(midway, 4f, 6f);

        // Back to a: no jump, the picture moves on smoothly from where it was.
        b.Priority = 0;
        rig.World.Step(Dt);
        // From about 5, a new one-second blend moves roughly 0.1 per step. Restarting from b's own
        // position would show nearly 10, and a cut would show 0; both fall outside the range.
        Assert.InRange(rig.Camera.Transform.Position.X, midway - 0.5f, midway + 0.01f);
        // Slightly longer than the blend, so the picture has settled on a.
        rig.World.Run(1.1f, Dt);
        Assert.Equal(0f, rig.Camera.Transform.Position.X, 4);
        Assert.Same(a, rig.Brain.ActiveVirtualCamera);
    }
}
