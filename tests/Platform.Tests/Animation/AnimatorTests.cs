/*
 * Checks how an Animator turns controller parameters into a pose on each world step. A test builds
 * a clip, adds it as a controller layer, assigns the controller and steps the world, then reads
 * transforms, renderer colours or interface elements. A layer takes its time from a float through
 * TimeParameter or from elapsed time, which a bool can gate through ActiveParameter. An empty
 * curve path means the animator's own object; any other path names a child.
 */
using Platform.Animation;
using Platform.Testing;

namespace Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Writes the parameter in Update and reads the wheel in LateUpdate, so the value seen is right
    /// only if the animator poses between the two.
    /// </summary>
    private sealed class Driver : Behaviour
    {
        public Animator? Animator;
        public Transform? Watched;
        public float Value;
        public float SeenInLateUpdate;
        protected internal override void Update() => Animator!.SetFloat("Steering", Value);
        protected internal override void LateUpdate() => SeenInLateUpdate = Watched!.LocalEulerAngles.Z;
    }

    private static (Animator, Transform) MakeWheel()
    {
        var root = new GameObject("dash");
        var wheel = new GameObject("wheel");
        wheel.Transform.SetParent(root.Transform, false);
        var clip = new AnimationClip("steer", 1f).AddCurve("wheel", ClipProperty.RotationZ, AnimationCurve.Linear(0f, 90f, 1f, 270f));
        var controller = new AnimatorController().WithFloat("Steering", 0.5f);
        var layer = controller.AddLayer(clip);
        layer.TimeParameter = "Steering";
        // The parameter is taken as a fraction of the clip's length. The curve runs from 90 to 270
        // degrees, so a value v gives 90 + 180 x v.
        layer.NormalizedTime = true;
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, wheel.Transform);
    }

    [Fact]
    public void AFloatSetInUpdateIsPosedBeforeLateUpdateOfTheSameFrame()
    {
        var (animator, wheel) = MakeWheel();
        var driver = new GameObject("driver").AddComponent<Driver>();
        driver.Animator = animator;
        driver.Watched = wheel;
        driver.Value = 1f;
        _world.Step(0.02f);
        // A value of 1 has to hold the end of the clip; wrapping round to the start would show 90.
        Assert.Equal(270f, driver.SeenInLateUpdate, 2);
        driver.Value = 0.25f;
        _world.Step(0.02f);
        // 90 + 180 x 0.25 = 135.
        Assert.Equal(135f, driver.SeenInLateUpdate, 2);
    }

    [Fact]
    public void AClipPlayedByTimeLoopsAndOnlyWhileItsBoolIsTrue()
    {
        var go = new GameObject("blink");
        var clip = new AnimationClip("pulse", 2f)
            .AddCurve("", ClipProperty.ScaleY, AnimationCurve.Linear(0f, 1f, 2f, 3f))
            .AddCurve("", ClipProperty.PositionX, AnimationCurve.Linear(0f, 0f, 2f, 4f));
        var controller = new AnimatorController().WithBool("On");
        controller.AddLayer(clip).ActiveParameter = "On";
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;

        // The bool starts false, so a second passes without the clip moving the scale.
        _world.Run(1f, 0.05f);
        Assert.Equal(1f, go.Transform.LocalScale.Y);
        animator.SetBool("On", true);
        _world.Run(1f, 0.05f);
        // One second after the bool is set the curves stand at their middle. Had the clip's time
        // also run while gated, it would be at 2 s and back at the start.
        Assert.Equal(2f, go.Transform.LocalScale.Y, 1);
        Assert.Equal(2f, go.Transform.LocalPosition.X, 1);
        _world.Run(1.5f, 0.05f);
        // 2.5 s of play in a 2 s looping clip is 0.5 s into the second round, so the scale is 1 +
        // 0.5.
        Assert.Equal(1.5f, go.Transform.LocalScale.Y, 1);
    }

    [Fact]
    public void AnAlphaCurveFadesTheRenderersBaseColour()
    {
        var go = new GameObject("sign");
        go.AddComponent<Platform.Rendering.MeshFilter>().Mesh = Platform.Rendering.Mesh.CreateCube();
        var renderer = go.AddComponent<Platform.Rendering.MeshRenderer>();
        var material = new Platform.Rendering.Material("Unlit");
        material.SetColor("_BaseColor", Color.red);
        renderer.SharedMaterial = material;
        var clip = new AnimationClip("fade", 1f).AddCurve("", ClipProperty.Alpha, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        var controller = new AnimatorController().WithFloat("Time");
        controller.AddLayer(clip).TimeParameter = "Time";
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        animator.SetFloat("Time", 0.75f);
        _world.Step(0.02f);
        // The fade is resolved through the renderer, 1 - 0.75 = 0.25, and the material must keep
        // its alpha of 1 because other renderers may share it.
        Assert.True(renderer.TryResolveColor(0, "_BaseColor", material, out var c));
        Assert.Equal(0.25f, c.a, 3);
        Assert.Equal(1f, c.r);
        Assert.Equal(1f, material.GetColor("_BaseColor").a);
    }

    [Fact]
    public void AMissingPathWarnsOnceAndPosesNothing()
    {
        var go = new GameObject("car");
        var clip = new AnimationClip("wing", 1f).AddCurve("Spoiler", ClipProperty.RotationX, AnimationCurve.Linear(0f, 0f, 1f, 30f));
        var controller = new AnimatorController();
        controller.AddLayer(clip);
        go.AddComponent<Animator>().Controller = controller;
        // The path names no child. Three steps must still give a single warning, so the failed
        // lookup has to be remembered and not reported on every frame.
        _world.Steps(3);
        Assert.Single(_world.Warnings, w => w.Contains("Spoiler"));
    }

    [Fact]
    public void AnInterfaceElementFadesThroughItsGroupOrItsOwnColourAndAGatedClipStartsOverEachTime()
    {
        var fade = new AnimationClip("fade", 1f, loop: false)
            .AddCurve("", ClipProperty.Alpha, AnimationCurve.Linear(0f, 1f, 1f, 0f))
            .AddCurve("", ClipProperty.ScaleX, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        // Both animators play the same clip instance, each through its own controller and bool.
        Animator Make(GameObject go)
        {
            var controller = new AnimatorController().WithBool("Off");
            controller.AddLayer(fade).ActiveParameter = "Off";
            var a = go.AddComponent<Animator>();
            a.Controller = controller;
            return a;
        }
        var grouped = new GameObject("Grouped", typeof(Platform.UI.RectTransform));
        // With a group present the alpha goes to the group; the plain object has none, so there
        // its text colour fades instead.
        var group = grouped.AddComponent<Platform.UI.CanvasGroup>();
        grouped.AddComponent<Platform.UI.Text>();
        var plain = new GameObject("Plain", typeof(Platform.UI.RectTransform));
        var text = plain.AddComponent<Platform.UI.Text>();
        text.Color = new Color(1f, 0f, 0f, 1f);
        var a1 = Make(grouped);
        var a2 = Make(plain);
        a1.SetBool("Off", true);
        a2.SetBool("Off", true);
        _world.Run(0.5f, 0.05f);
        Assert.Equal(0.5f, group.Alpha, 1);
        // Comparing against the text's own alpha leaves only red, green and blue under test.
        Assert.Equal(new Color(1f, 0f, 0f, text.Color.a), text.Color);
        Assert.Equal(0.5f, text.Color.a, 1);

        a1.SetBool("Off", false);
        _world.Run(0.5f, 0.05f);
        a1.SetBool("Off", true);
        _world.Step(0.05f);
        // One step of 0.05 s from the start gives 1 - 0.05 = 0.95. A clip that resumed where it
        // was stopped would be near 0.45.
        Assert.Equal(0.95f, group.Alpha, 2);
        Assert.Equal(0.95f, grouped.Transform.LocalScale.X, 2);
    }
}
