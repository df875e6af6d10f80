/*
 * Checks that ClipAnimationPlayer plays a clip by name, poses the object and its child from
 * elapsed time, and either loops or stops at the end. Player builds the object with an "Arm" child
 * and registers the clips; a test then calls Play, runs the world and reads local transforms.
 */
using Platform.Animation;
using Platform.Testing;

namespace Platform.Tests.Animation;

public sealed class ClipAnimationPlayerTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private ClipAnimationPlayer Player(params AnimationClip[] clips)
    {
        var go = new GameObject("Dancer");
        var arm = new GameObject("Arm");
        arm.Transform.SetParent(go.Transform, false);
        var player = go.AddComponent<ClipAnimationPlayer>();
        foreach (var c in clips) player.AddClip(c);
        return player;
    }

    [Fact]
    public void APlayedClipDrivesItsChannelsOnTheObjectAndItsChildrenAndLoops()
    {
        var clip = new AnimationClip("Bounce", 1f)
            .AddCurve("", ClipProperty.PositionY, AnimationCurve.Linear(0f, 0f, 1f, 2f))
            .AddCurve("Arm", ClipProperty.RotationZ, AnimationCurve.Linear(0f, 0f, 1f, 90f))
            .AddCurve("Arm", ClipProperty.ScaleX, AnimationCurve.Constant(0f, 1f, 3f));
        var player = Player(clip);
        Assert.True(player.Play("Bounce"));

        _world.Run(0.5f, 0.05f);
        var arm = player.Transform.Find("Arm")!;
        Assert.Equal(1f, player.Transform.LocalPosition.Y, 3);
        Assert.Equal(45f, arm.LocalEulerAngles.Z, 2);
        Assert.Equal(3f, arm.LocalScale.X, 4);

        _world.Run(0.75f, 0.05f);
        Assert.True(player.IsPlaying);
        // 0.5 s and 0.75 s make 1.25 s, which is 0.25 s into the second loop: 2 x 0.25 = 0.5.
        Assert.Equal(0.5f, player.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void AOneShotClipStopsOnItsLastValueAndAnUnknownNameIsRefused()
    {
        var player = Player(new AnimationClip("Sit", 0.5f, loop: false).AddCurve("", ClipProperty.PositionY, AnimationCurve.Linear(0f, 1f, 0.5f, 0f)));
        // An unknown name returns false with one warning and starts nothing.
        Assert.False(player.Play("Jump"));
        Assert.Single(_world.Warnings);
        Assert.False(player.IsPlaying);

        player.Play("Sit");
        _world.Run(1f, 0.05f);
        Assert.False(player.IsPlaying);
        // The run goes well past the 0.5 s clip, so the final value must be applied before playing
        // stops.
        Assert.Equal(0f, player.Transform.LocalPosition.Y, 4);
    }
}
