/*
 * Tests a set of scene helpers: frame rate, screen resolution and rotation, layer collisions,
 * pausing, transform copying, animation time, rounding and opening of addresses. Most tests add
 * one component, set its fields, let the world step where the component acts on a frame, and then
 * read the engine's global state, such as Application, Screen, Physics or Time. The TestWorld is
 * created for each test and disposed after it, and also collects the logs and errors that some
 * tests read.
 */
using Platform.Testing;
using Quillmar.Utilities;

namespace Game.Tests.Utilities.Runtime;

public sealed class SceneUtilitiesTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Rate and priority are set inside Build so that they are in place before the component
    /// starts; the priority in the name only tells the objects apart.
    /// </summary>
    private SetTargetFps Fps(int fps, int priority) => _world.Build(() =>
    {
        var c = new GameObject("fps " + priority).AddComponent<SetTargetFps>();
        c._targetFps = fps;
        c._priority = priority;
        return c;
    });

    [Fact]
    public void TheHighestFrameRatePriorityWinsAfterASceneLoadWhicheverUpdatesFirst()
    {
        BuildSettings.Add("Road", 0, _ => { });
        var low = Fps(60, 1);
        Fps(30, 5);
        SceneManager.LoadScene("Road", LoadSceneMode.Additive);
        _world.Step();
        // 30 wins through its priority of 5 against 1, although it is the lower rate and was built
        // second.
        Assert.Equal(30, Application.TargetFrameRate);

        low.Value = 120;
        // Assigning Value takes effect at once even for the lower priority; the next step hands
        // the rate back to the component with the highest one.
        Assert.Equal(120, Application.TargetFrameRate);
        _world.Step();
        Assert.Equal(30, Application.TargetFrameRate);
    }

    /// <summary>
    /// Positive, zero and negative requests below the limit all end at 30, so no special meaning of
    /// 0 or -1 gets through.
    /// </summary>
    [Theory]
    [InlineData(24)]
    [InlineData(0)]
    [InlineData(-1)]
    public void TheFrameRateNeverGoesBelowThirty(int fps)
    {
        var c = Fps(60, 1);
        c.Value = fps;
        Assert.Equal(30, Application.TargetFrameRate);
    }

    /// <summary>
    /// A match of 0 fits the width: 1920 wide gives 1080 * 1920 / 2400 = 864 high. A match of 1
    /// fits the height, which is already 1080, so the width stays 2400.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 0f, 1920, 864)]
    [InlineData(2400, 1080, 1f, 2400, 1080)]
    public void TargetResolutionMatchesWidthOrHeight(int sw, int sh, float match, int w, int h)
        => Assert.Equal((w, h), TargetResolution.Compute(sw, sh, (1920, 1080), match));

    [Fact]
    public void TargetResolutionLogsAndAsksForTheSizeOnlyOnALargerScreen()
    {
        Screen.SetSize(2400, 1080);
        _world.Build(() => new GameObject("res").AddComponent<TargetResolution>());
        Assert.Contains("New Screen Resolution: 1920x864", _world.Logs.Select(l => l.Text));
        // The request has to be made during Build, as no step runs before this check.
        Assert.Equal(new Resolution(1920, 864, 60), Screen.RequestedResolution);

        // The earlier request must be cleared, or the null check below would see the one made for
        // the larger screen.
        Screen.ClearRequestedResolution();
        Screen.SetSize(1280, 720);
        _world.Build(() => new GameObject("res2").AddComponent<TargetResolution>());
        Assert.Null(Screen.RequestedResolution);
    }

    [Fact]
    public void PortraitModeAllowsOnlyThePortraitRotations()
    {
        _world.Build(() => new GameObject("o").AddComponent<Quillmar.Utilities.ScreenOrientation>()._mode = Quillmar.Utilities.ScreenOrientation.Modes.Portrait);
        _world.Step();
        Assert.Equal((true, true, false, false),
            (Screen.AutorotateToPortrait, Screen.AutorotateToPortraitUpsideDown, Screen.AutorotateToLandscapeLeft, Screen.AutorotateToLandscapeRight));
        // Orientation stays on automatic rotation, and the four flags alone limit where the screen
        // may turn.
        Assert.Equal(Platform.Core.ScreenOrientation.AutoRotation, Screen.Orientation);
    }

    [Fact]
    public void TheCollisionMatrixAppliesItsPairsAndTheirOpposites()
    {
        var m = new GameObject("m").AddComponent<RuntimeCollisionMatrix>();
        // The third argument is the ignore state written for the pair when ApplyMatrix gets false;
        // with true its opposite is written.
        m._pairs.Add(new RuntimeCollisionMatrix.LayerPair(8, 9, true));
        m._pairs.Add(new RuntimeCollisionMatrix.LayerPair(8, 10, false));
        m.ApplyMatrix(false);
        Assert.Equal((true, false), (Platform.Physics.Physics.GetIgnoreLayerCollision(8, 9), Platform.Physics.Physics.GetIgnoreLayerCollision(8, 10)));
        m.ApplyMatrix(true);
        // Both pairs flip against the first call, so a pair listed with false is written too and
        // not skipped.
        Assert.Equal((false, true), (Platform.Physics.Physics.GetIgnoreLayerCollision(8, 9), Platform.Physics.Physics.GetIgnoreLayerCollision(8, 10)));
    }

    [Fact]
    public void GamePauseStopsTimeAndAlwaysRestartsItWhenDisabled()
    {
        var pause = _world.Build(() =>
        {
            var p = new GameObject("pause").AddComponent<GamePause>();
            p._onEnablePause = true;
            return p;
        });
        // No step is needed: the pause applies as soon as the component is enabled.
        Assert.Equal(0f, Time.TimeScale);
        pause.Enabled = false;
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void CopyTransformMirrorsAcrossTheParentsCentrePlane()
    {
        var right = new GameObject("right").Transform;
        right.LocalPosition = new Vector3(0.8f, 0.2f, 1.5f);
        right.LocalRotation = Quaternions.Euler(0, 20, 0);
        var left = new GameObject("left").AddComponent<CopyTransform>();
        left._source = right;
        _world.Step();
        // Only x changes sign; y and z are copied.
        Assert.Equal(new Vector3(-0.8f, 0.2f, 1.5f), left.Transform.LocalPosition);
        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared. Near 1 means that the 20 degree turn is carried over without mirroring.
        Assert.True(MathF.Abs(Quaternion.Dot(right.LocalRotation, left.Transform.LocalRotation)) > 0.99999f);
    }

    /// <summary>
    /// The expected value is time * multiplier, held to at most 1, less 0.0001: 2 * 1 is held to 1
    /// and gives 0.9999, 0.25 * 2 gives 0.4999, and 0 gives -0.0001.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f, 0.9999f)]
    [InlineData(0f, 1f, -0.0001f)]
    [InlineData(0.25f, 2f, 0.4999f)]
    public void AnimationTimeIsClampedJustShortOfItsEnds(float time, float multiplier, float expected)
    {
        var set = new GameObject("anim").AddComponent<AnimationTimeSet>();
        set._multiplier = multiplier;
        set.Time = time;
        _world.Step();
        // The test adds no Animator itself, so it relies on one being present once
        // AnimationTimeSet has been added.
        Assert.Equal(expected, set.GetComponent<Platform.Animation.Animator>()!.GetFloat("Time"), 5);
    }

    [Fact]
    public void RoundingSnapsHalvesToEven()
    {
        // 2.5 goes to the even 2, and y keeps its 3.5; RoundPoint below also takes y to the even
        // 4.
        Assert.Equal(new Vector2(2f, 3.5f), RectTransformEditorExtension.RoundPointX(new Vector2(2.5f, 3.5f)));
        Assert.Equal(new Vector2(2f, 4f), RectTransformEditorExtension.RoundPoint(new Vector2(2.5f, 3.5f)));
    }

    [Fact]
    public void OnlyWebAddressesAreOpened()
    {
        // A well-formed address with another scheme is refused, and so is text that is no address
        // at all.
        Assert.False(Application.OpenURL("file:///etc/passwd"));
        Assert.False(Application.OpenURL("not a url; rm -rf /"));
        Assert.Contains(_world.Errors, e => e.Contains("only http and https", StringComparison.Ordinal));
    }
}
