/*
 * Builds single frames from small scenes and inspects the lights and lens flares that the first
 * camera view collected. The constructor fixes the screen at 1280 by 720 and installs a null
 * backend, so expected pixel positions can be worked out by hand. The camera is left at its
 * default pose, looking along +Z from the origin, which makes an object's z its distance ahead.
 * Scene objects must exist before BuildFrame is called, since the returned view is what gets
 * checked.
 */
using Platform.Rendering;
using Platform.Testing;

namespace Platform.Tests.Rendering;

public sealed class LightsAndFlaresTests : IDisposable
{
    private readonly TestWorld _world = new();

    public LightsAndFlaresTests()
    {
        Screen.SetSize(1280, 720);
        RenderSystem.Backend = new NullRenderBackend();
    }

    public void Dispose() => _world.Dispose();

    private static Light MakeLight(LightType type, Vector3 position, float intensity = 1f)
    {
        var go = new GameObject($"{type} light");
        go.Transform.Position = position;
        var light = go.AddComponent<Light>();
        light.Type = type;
        light.Intensity = intensity;
        light.Range = 10f;
        return light;
    }

    [Fact]
    public void EachViewGetsItsNearestPointAndSpotLightsUpToTheLimitStrongestFirst()
    {
        new GameObject("cam").AddComponent<Camera>();
        MakeLight(LightType.Directional, Vector3.Zero);
        // Alternates point and spot lights at z = 5, 15, 25 and so on up to 295, giving thirty
        // candidates at distinct distances.
        for (int i = 0; i < 30; i++) MakeLight(i % 2 == 0 ? LightType.Point : LightType.Spot, new Vector3(0f, 0f, 5f + i * 10f));
        // This light and the dark one stand at z = 1, nearer than the rest. If disabled or
        // zero-intensity lights were not filtered out, they would take the first places.
        var off = MakeLight(LightType.Point, new Vector3(0f, 0f, 1f));
        off.Enabled = false;
        var dark = MakeLight(LightType.Spot, new Vector3(0f, 0f, 1f), intensity: 0f);

        var view = RenderSystem.BuildFrame().Views[0];
        Assert.Equal(CameraView.MaxAdditionalLights, view.AdditionalLights.Count);
        Assert.True(CameraView.MaxAdditionalLights >= 8);
        Assert.Equal(5f, view.AdditionalLights[0].Transform.Position.Z);
        Assert.DoesNotContain(off, view.AdditionalLights);
        Assert.DoesNotContain(dark, view.AdditionalLights);
        foreach (var l in view.AdditionalLights) Assert.NotEqual(LightType.Directional, l.Type);
        // Range and intensity are equal for the remaining lights, so strongest first comes down to
        // nearest first, and z must rise strictly.
        for (int i = 1; i < view.AdditionalLights.Count; i++)
            Assert.True(view.AdditionalLights[i - 1].Transform.Position.Z < view.AdditionalLights[i].Transform.Position.Z);
    }

    [Fact]
    public void AFlareShowsWhereItsObjectIsOnScreenSizedByIntensityAndNotBehindTheCamera()
    {
        new GameObject("cam").AddComponent<Camera>();
        var ahead = new GameObject("ahead").AddComponent<LensFlare>();
        ahead.Transform.Position = new Vector3(0f, 0f, 10f);
        ahead.Intensity = 4f;
        var behind = new GameObject("behind").AddComponent<LensFlare>();
        behind.Transform.Position = new Vector3(0f, 0f, -10f);
        var off = new GameObject("off").AddComponent<LensFlare>();
        off.Transform.Position = new Vector3(0f, 0f, 10f);
        off.Intensity = 0f;

        var view = RenderSystem.BuildFrame().Views[0];
        var flare = Assert.Single(view.Flares);
        // A point straight ahead projects to the middle of the screen: 1280 / 2 = 640 and 720 / 2
        // = 360.
        Assert.Equal(640f, flare.Center.X, 1);
        Assert.Equal(360f, flare.Center.Y, 1);
        // Intensity 4 enlarges the flare by 2, not by 4, on top of its scale times the screen
        // height, while the colour below carries the full 4.
        Assert.Equal(ahead.Scale * 720f * 2f, flare.Size, 1);
        Assert.Equal(4f, flare.Color.r);
    }

    /// <summary>
    /// The lamp is ahead of the camera on +Z. Yaw 180 turns its forward axis back towards the
    /// camera, and yaw 0 points it away.
    /// </summary>
    [Theory]
    [InlineData(180f, 1)]
    [InlineData(0f, 0)]
    public void AOneSidedFlareShowsOnlyWhenItPointsAtTheCamera(float yaw, int expected)
    {
        new GameObject("cam").AddComponent<Camera>();
        var lamp = new GameObject("lamp").AddComponent<LensFlare>();
        lamp.Transform.Position = new Vector3(0f, 0f, 10f);
        lamp.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);
        lamp.OneSided = true;
        Assert.Equal(expected, RenderSystem.BuildFrame().Views[0].Flares.Count);
    }
}
