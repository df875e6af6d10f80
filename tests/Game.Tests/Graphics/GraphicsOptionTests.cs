/*
 * Tests the components behind the graphics options, along with small value mappers and camera
 * helpers. A typical test makes a component with Make, assigns a property as a menu would, and
 * reads the result from the engine: the active quality level's pipeline asset, the application, a
 * camera, a probe or a post-processing profile. Some properties act when assigned, while others
 * only store the value until an Update method is called. The mappers hand their results to
 * listeners, so their tests capture what was raised.
 */
using Platform.Cameras;
using Platform.Rendering;
using Platform.Testing;
using Platform.UI;
using Camera = Platform.Rendering.Camera;

namespace Game.Tests.Graphics;

public sealed class GraphicsOptionTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Adds the component outside Build, so the fields a test sets are written after the component
    /// has been added.
    /// </summary>
    private static T Make<T>() where T : Behaviour => new GameObject(typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// Looked up again at each use, so it follows the current quality level. It must not be
    /// dereferenced once a test has removed that level's settings.
    /// </summary>
    private static RenderPipelineAsset Pipeline => QualitySettings.RenderPipeline!;

    [Fact]
    public void PipelineSettersChangeTheActiveQualityLevelsSettings()
    {
        QualitySettings.SetQualityLevel(1);
        // The settings of a second level serve as a witness that only those of level 1 change.
        var other = QualitySettings.GetRenderPipelineAt(3)!;
        int otherMsaa = other.MsaaSampleCount;

        Make<HDRControl>().HDREnabled = false;
        Make<MSAAControl>().Option = 3; // written as given
        var shadows = Make<ShadowControl>();
        shadows.ShadowDistance = 12.5f;
        shadows.SoftShadows = false;

        Assert.Equal((false, 3, 12.5f, false), (Pipeline.SupportsHdr, Pipeline.MsaaSampleCount, Pipeline.ShadowDistance, Pipeline.SupportsSoftShadows));
        Assert.Equal(otherMsaa, other.MsaaSampleCount);
    }

    /// <summary>
    /// 2048 and 512 are multiples of 256 and are written as asked. 1000 is not, and becomes 256
    /// rather than a nearby multiple such as 768 or 1024.
    /// </summary>
    [Theory]
    [InlineData(1000, 256)]
    [InlineData(2048, 2048)]
    [InlineData(512, 512)]
    public void ShadowResolutionIsAMultipleOf256(int asked, int written)
    {
        Make<ShadowControl>().Resolution = asked;
        Assert.Equal(written, Pipeline.AdditionalLightsShadowmapResolution);
    }

    [Fact]
    public void PipelineSettersDoNothingWhenTheLevelHasNoSettings()
    {
        // Leaves the current level without settings; the setters must then return quietly, without
        // an exception or an error.
        QualitySettings.SetRenderPipelineAt(QualitySettings.Level, null);
        Make<HDRControl>().HDREnabled = false;
        Make<ShadowControl>().Resolution = 512;
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void ThePipelinePropertyHelperReportsAMissingSetter()
    {
        var shadows = Make<ShadowControl>();
        // The property is found by name, so any writable one can be set this way, even one that
        // has nothing to do with shadows.
        shadows.SetPipelineProperty(nameof(RenderPipelineAsset.RenderScale), 0.5f);
        Assert.Equal(0.5f, Pipeline.RenderScale);
        // RendererFeatures can be read but has no setter to find, so the helper logs an error
        // instead of throwing.
        shadows.SetPipelineProperty(nameof(RenderPipelineAsset.RendererFeatures), null);
        Assert.Contains("Setter for 'RendererFeatures' not found.", _world.Errors);
    }

    [Fact]
    public void OpaqueTextureGoesToTheDefaultSettingsAndLodBiasToTheEngine()
    {
        // A separate asset for the defaults makes it visible which of the two is written: the
        // defaults must change and the active level's asset must not.
        var defaults = new RenderPipelineAsset("defaults");
        GraphicsSettings.DefaultRenderPipeline = defaults;
        var opaque = Make<OpaqueTextureControl>();
        opaque.OpaqueTextureEnabled = true;
        Assert.False(defaults.SupportsCameraOpaqueTexture); // stored only
        opaque.UpdateOpaqueTexture();
        Assert.True(defaults.SupportsCameraOpaqueTexture);
        Assert.False(Pipeline.SupportsCameraOpaqueTexture);

        var lod = Make<LODBiasControl>();
        lod.LODBias = 2.5f;
        // Still the engine's initial value: assigning LODBias only stores it, and UpdateLODBias
        // applies it.
        Assert.Equal(1f, QualitySettings.LodBias);
        lod.UpdateLODBias();
        Assert.Equal(2.5f, QualitySettings.LodBias);
    }

    [Fact]
    public void FrameRateOptionsIgnoreIndicesOutsideTheList()
    {
        var fps = Make<MaxFPSControl>();
        fps._options = [30, 60, 120];
        fps.SetOption(2);
        Assert.Equal(120, Application.TargetFrameRate);
        // 3 is one past the last index and -1 is below the first; both leave the 120 from index 2
        // in force.
        fps.SetOption(3);
        fps.SetOption(-1);
        Assert.Equal(120, Application.TargetFrameRate);
    }

    [Fact]
    public void ReflectionProbeResolutionZeroSwitchesItOffAndTimeSlicingChecksItsMode()
    {
        var probe = Make<ReflectionProbe>();
        var control = Make<ReflectionProbeControl>();
        control._probe = probe;
        // Zero stands for "off" and disables the probe; a later size above zero has to enable it
        // again.
        control.Resolution = 0;
        Assert.False(probe.Enabled);
        control.Resolution = 256;
        Assert.True(probe.Enabled);
        Assert.Equal(256, control.Resolution);
        control.TimeSlicing = 0;
        Assert.Equal(ReflectionProbeTimeSlicingMode.IndividualFaces, probe.TimeSlicingMode);
        control.TimeSlicing = 2;
        // 7 is no valid mode: it logs an error and keeps the one that 2 selected.
        control.TimeSlicing = 7;
        Assert.Equal(ReflectionProbeTimeSlicingMode.NoTimeSlicing, probe.TimeSlicingMode);
        Assert.Contains("Invalid time slicing mode", _world.Errors);
    }

    [Fact]
    public void RendererFeatureSwitches()
    {
        var feature = Pipeline.RendererFeatures[0];
        var control = Make<RendererFeatureControl>();
        control._feature = feature;
        control.SetState(true);
        Assert.True(feature.IsActive);
        control.SetState(false);
        Assert.False(feature.IsActive);

        // A switch without a feature touches no feature and complains about nothing.
        var before = Pipeline.RendererFeatures.Select(f => f.IsActive).ToArray();
        // Asks for the opposite of the first feature's state, so a switch that fell back to that
        // feature would show up in the comparison.
        Make<RendererFeatureControl>().SetState(!before[0]);
        Assert.Equal(before, Pipeline.RendererFeatures.Select(f => f.IsActive).ToArray());
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void PostProcessingSwitchesTheFirstEffectWhoseNameContainsTheText()
    {
        var volume = Make<PostProcessVolume>();
        // The order of adding matters: the search takes the first match, and the error text lists
        // the names in this order.
        var bloom = volume.Profile.Add<Bloom>();
        var vignette = volume.Profile.Add<Vignette>();
        var colour = volume.Profile.Add<ColorAdjustments>();
        var control = Make<PostProcessVolumeControl>();
        control._volume = volume;
        control._name = "Vignette";

        // SetState uses the name stored in _name, while the two component methods below take
        // theirs as an argument.
        control.SetState(false);
        Assert.False(vignette.Active);
        control.DisableComponent("o"); // in "Bloom" and "ColorAdjustments": only the first
        Assert.False(bloom.Active);
        Assert.True(colour.Active);
        control.EnableComponent("Bloom");
        Assert.True(bloom.Active);

        control.EnableComponent("Tonemapping");
        // An unknown name changes no effect; the error lists the available ones as a JSON array,
        // inactive ones included, since Vignette is still off here.
        Assert.Contains("Component with name \"Tonemapping\" not found, available components: [\"Bloom\",\"Vignette\",\"ColorAdjustments\"]", _world.Errors);
        // Vignette has been off since SetState(false), and a lookup for active effects must not
        // return it.
        Assert.Null(volume.Profile.GetActive<Vignette>());
    }

    /// <summary>
    /// The width follows the same rule as the shadow resolution, so 1000 becomes 256. The height is
    /// a quarter of it: 256 / 4 = 64 and 2048 / 4 = 512.
    /// </summary>
    [Theory]
    [InlineData(1000, 256, 64)]
    [InlineData(2048, 2048, 512)]
    public void RenderTexturesAreMadeFromTheTemplate(int asked, int width, int height)
    {
        // The 8 by 8 size is replaced, while depth, format and mipmaps carry over and the name
        // gains the new size.
        var template = new RenderTexture(8, 8, 16, RenderTextureFormat.ARGBHalf) { Name = "Mirror", UseMipMap = true };
        var control = Make<RenderTextureControl>();
        control._original = template;
        RenderTexture? raised = null;
        control._onNewTexture.AddListener(t => raised = t);

        control.Resolution = asked;
        Assert.NotNull(raised);
        Assert.Equal((width, height, 16, RenderTextureFormat.ARGBHalf, true, $"Mirror_{width}x{height}"),
            (raised!.Width, raised.Height, raised.DepthBits, raised.Format, raised.UseMipMap, raised.Name));

        var first = raised;
        // Creates the texture explicitly, so that IsCreated turning false afterwards proves it was
        // released.
        first.Create();
        // Zero asks for no texture: listeners receive null and the previous texture is released.
        control.Resolution = 0;
        Assert.Null(raised);
        Assert.False(first.IsCreated);
    }

    [Fact]
    public void ACameraShowingAPictureStaysOnWhileAnyImageStillShowsIt()
    {
        var texture = new RenderTexture(64, 64);
        var camera = Make<Camera>();
        camera.TargetTexture = texture;
        camera.GameObject.AddComponent<CameraRTEnabler>();
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        // Each image shows the shared texture and carries a RawImageUsage that reports it. The
        // texture is assigned before the usage component is added.
        RawImage Image(string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(canvas.Transform);
            var raw = go.AddComponent<RawImage>();
            raw.Texture = texture;
            go.AddComponent<RawImageUsage>();
            return raw;
        }
        var a = Image("a");
        var b = Image("b");
        _world.Step();
        Assert.True(camera.Enabled);

        // Disabling the usage component is enough to withdraw the report, although image a keeps
        // its texture.
        a.GetComponent<RawImageUsage>()!.Enabled = false;
        _world.Step();
        Assert.True(camera.Enabled); // b still shows it

        // Here the usage component stays enabled and only the texture goes, which must also count
        // as no longer showing it.
        b.Texture = null;
        _world.Step();
        Assert.False(camera.Enabled);
        // UsedTextures is static, so an entry left behind would carry over to other cameras and
        // tests.
        Assert.Empty(RawImageUsage.UsedTextures);
    }

    [Fact]
    public void CameraTextureControlTurnsTheCameraOnExactlyWithATexture()
    {
        var camera = Make<Camera>();
        var control = camera.GameObject.AddComponent<CameraTextureControl>();
        var texture = new RenderTexture(16, 16);
        // One assignment both sets the camera's target and enables it; null disables it.
        control.Texture = texture;
        Assert.Same(texture, camera.TargetTexture);
        Assert.True(camera.Enabled);
        control.Texture = null;
        Assert.False(camera.Enabled);
    }

    /// <summary>
    /// 50 lies halfway in 0 to 100, so the result is 1 + 0.5 * (3 - 1) = 2. 150 lies beyond the
    /// input range and is held at 3. An input range of zero width would divide by zero, so it gives
    /// the lower output, 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 3f, 50f, 1f)]    // input range (0, 0): out.x for anything
    [InlineData(0f, 100f, 1f, 3f, 50f, 2f)]
    [InlineData(0f, 100f, 1f, 3f, 150f, 3f)]
    public void RemapMapsRangeOntoRange(float inX, float inY, float outX, float outY, float value, float expected)
    {
        var remap = Make<GenericRemap>();
        remap._inputRange = new Vector2(inX, inY);
        remap._outputRange = new Vector2(outX, outY);
        // NaN equals no expected value, so the test fails if the listener is never called.
        float raised = float.NaN;
        remap._onValueUpdated.AddListener(v => raised = v);
        remap.Value = value;
        Assert.Equal(expected, raised, 4);
    }

    [Theory]
    [InlineData(7f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void LerpClampsToItsRange(float value, float expected)
    {
        var lerp = Make<GenericLerp>();
        float raised = float.NaN;
        lerp._onValueUpdated.AddListener(v => raised = v);
        lerp.Value = value;
        Assert.Equal(expected, raised);
        // The property also returns the clamped value, not the one assigned.
        Assert.Equal(expected, lerp.Value);
    }

    [Fact]
    public void OptionMappersAndVectorLerpRaiseTheirValues()
    {
        var floats = Make<OptionsMapperFloat>();
        floats._options = [0.5f, 1f];
        var ints = Make<OptionsMapperInt>();
        ints._options = [1, 2, 4, 8];
        var vectors = Make<Vector3Lerp>();
        vectors._from = Vector3.Zero;
        vectors._to = new Vector3(2f, 4f, 6f);
        var got = new List<object>();
        floats._onValueChanged.AddListener(v => got.Add(v));
        ints._onValueChanged.AddListener(v => got.Add(v));
        vectors._onValueChanged.AddListener(v => got.Add(v));

        floats.Option = 1;
        // Index 5 is outside the two options: nothing is raised, and Option keeps its 1.
        floats.Option = 5;
        ints.Option = 3;
        vectors.Time = 0.5f;
        // A time of 3 is held to 1 and gives the end point; 0.5 gave the midpoint (1, 2, 3).
        vectors.Time = 3f;
        // One list collects from all three components, so it also shows that each valid assignment
        // raised one value, in order.
        Assert.Equal([1f, 8, new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f)], got);
        Assert.Equal(1, floats.Option);
    }

    [Fact]
    public void RigSettersChangeTheVirtualCameraOnTheirObject()
    {
        var go = new GameObject("vcam");
        var vcam = go.AddComponent<VirtualCamera>();
        var transposer = go.AddComponent<CameraTransposer>();
        var fov = go.AddComponent<RigFOV>();
        var far = go.AddComponent<RigFarClipPlane>();
        var offset = go.AddComponent<RigOffset>();
        fov.FOV = 75f;
        far.FarClipPlane = 321f;
        // The far plane is applied through an explicit call before it is checked, whereas the
        // field of view and the offset are checked straight after assignment.
        far.UpdateFarClipPlane();
        offset.Offset = new Vector3(0f, 2f, -6f);
        Assert.Equal((75f, 321f), (vcam.Lens.FieldOfView, vcam.Lens.FarClipPlane));
        Assert.Equal(new Vector3(0f, 2f, -6f), transposer.FollowOffset);

        // An object without a virtual camera or a transposer: neither setter may throw, and the
        // missing follow component is reported as an error.
        var bare = new GameObject("bare");
        bare.AddComponent<RigFOV>().FOV = 10f;
        bare.AddComponent<RigOffset>().Offset = Vector3.One;
        Assert.Contains(_world.Errors, e => e.Contains("follow component", StringComparison.Ordinal));
    }
}
