/*
 * Tests the highway's small runtime helpers: the minimap, the lens flare fader and the
 * render-scale setter. Map builds a canvas, a panel and three reference points for the minimap
 * tests, which then add items and step the world so the map can place its icons. The flare tests
 * turn a lamp in front of a camera and let time run, because the intensity changes gradually. Each
 * test disposes its own world at the end.
 */
using Platform.Rendering;
using Platform.Testing;
using Platform.UI;
using Quillmar.Highway.Shutoko;

namespace Game.Tests.World;

/// <summary>The minimap's mapping, turning and nested icons, the flare fader and the render-scale setter.</summary>
public sealed class HighwayHelpersTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static Transform Point(float x, float z)
    {
        var go = new GameObject("Reference");
        go.Transform.Position = new Vector3(x, 0f, z);
        return go.Transform;
    }

    /// <summary>
    /// The three references must not lie on one line, or the weights that map a world position
    /// would be undefined. Both item kinds share one icon template, which is switched off so that
    /// it doesn't show as an icon itself.
    /// </summary>
    private static Minimap Map()
    {
        var canvas = DefaultControls.CreateCanvas("Map Canvas");
        var panel = DefaultControls.CreateRect("Panel", canvas.Transform, new Vector2(200f, 200f));
        var map = panel.GameObject.AddComponent<Minimap>();
        map.minimapRectTransform = panel;
        (map.worldPoint1, map.worldPoint2, map.worldPoint3) = (Point(0f, 0f), Point(1000f, 0f), Point(500f, 1000f));
        var icon = DefaultControls.CreateRect("Icon", canvas.Transform, new Vector2(8f, 8f));
        icon.GameObject.SetActive(false);
        map._itemsData = [new Minimap.ItemData { _id = 0, _player = true, _template = icon }, new Minimap.ItemData { _id = 1, _template = icon }];
        return map;
    }

    [Fact]
    public void TheMapSendsEachReferenceToItsPointWhateverTheHeight()
    {
        var map = _world.Build(Map);
        // The point (500, 500) weighs the three references 0.25, 0.25 and 0.5, which lands in the
        // middle of the map; the height of 80 plays no part. The second reference goes straight to
        // its own map point, (0.9, 0.1).
        Assert.True(Vector2.Distance(new Vector2(0.5f, 0.5f), map.WorldToMinimap(new Vector3(500f, 80f, 500f))) < 1e-5f);
        Assert.True(Vector2.Distance(new Vector2(0.9f, 0.1f), map.WorldToMinimap(new Vector3(1000f, 0f, 0f))) < 1e-5f);
        // A point on the first corner takes all the weight of that corner, in the order the
        // corners are passed.
        Assert.Equal(new Vector3(1f, 0f, 0f), Minimap.Barycentric(Vector2.Zero, Vector2.Zero, Vector2.UnitX, Vector2.UnitY));
    }

    [Fact]
    public void ThePanelTurnsWithThePlayersHeadingAndKeepsItsIconAtThePivot()
    {
        var (map, car) = _world.Build(() =>
        {
            var m = Map();
            var c = new GameObject("Car");
            c.Transform.Position = new Vector3(500f, 0f, 500f);
            c.Transform.Rotation = Quaternions.Euler(0f, 90f, 0f);
            return (m, c.AddComponent<MinimapItem>());
        });
        // The icons and the panel's turn are set during a step, so nothing can be read before it.
        _world.Step();
        var panel = map.minimapRectTransform!;
        Assert.Equal(90f, panel.LocalRotation.ToEulerZ(), 2);
        var icon = map.IconOf(car)!;
        Assert.True(Vector2.Distance(new Vector2(0.5f, 0.5f), icon.AnchoredPosition) < 1e-5f);
        // Turned by the panel and shifted by its position, the icon lands on the pivot.
        var onScreen = Vector3.Transform(new Vector3(icon.AnchoredPosition, 0f), panel.LocalRotation) + new Vector3(panel.AnchoredPosition, 0f);
        Assert.True(onScreen.Length() < 1e-4f, $"{onScreen}");
    }

    [Fact]
    public void OfTwoNestedItemsTheHigherPriorityShowsAndTheParentComesBackWhenItGoes()
    {
        var (map, parent, child) = _world.Build(() =>
        {
            var m = Map();
            var car = new GameObject("Car");
            var p = car.AddComponent<MinimapItem>();
            p._id = 1;
            var body = new GameObject("Body");
            body.Transform.SetParent(car.Transform, false);
            var c = body.AddComponent<MinimapItem>();
            // The body sits below the car, so the two items are nested, and the higher priority
            // decides which one gets the icon.
            c._priority = 1;
            return (m, p, c);
        });
        _world.Step();
        Assert.NotNull(map.IconOf(child));
        Assert.Null(map.IconOf(parent));
        // Disabling the child takes effect on the map with the next step, when the parent gets its
        // icon back.
        child.Enabled = false;
        _world.Step();
        Assert.NotNull(map.IconOf(parent));
        Assert.Null(map.IconOf(child));
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void AFlareTurnedAwayFadesOutInItsFadeTimeAndBackIn()
    {
        var (flare, check) = _world.Build(() =>
        {
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 0f, -20f);
            var lamp = new GameObject("Lamp");
            // The camera stands at Z -20, so a half turn makes the lamp face it.
            lamp.Transform.Rotation = Quaternions.Euler(0f, 180f, 0f);
            var f = lamp.AddComponent<LensFlare>();
            f.Intensity = 2f;
            return (f, lamp.AddComponent<FlareOcclusionCheck>());
        });
        // The flare needs a little time to reach its full intensity of 2; 0.22 s is enough for a
        // whole fade.
        _world.Run(0.22f);
        Assert.Equal(2f, flare.Intensity, 3);
        // At 95° from facing the camera the lamp is just past side-on, so it counts as turned
        // away.
        check.Transform.Rotation = Quaternions.Euler(0f, 180f + 95f, 0f);
        _world.Run(0.1f);
        // After 0.1 s about half of the intensity is left, which fits a fade of 0.2 s. The next
        // 0.12 s takes the total past that, and the flare must be exactly dark, not below zero.
        Assert.InRange(flare.Intensity, 0.8f, 1.2f);
        _world.Run(0.12f);
        Assert.Equal(0f, flare.Intensity, 3);
        check.Transform.Rotation = Quaternions.Euler(0f, 180f, 0f);
        _world.Run(0.22f);
        Assert.Equal(2f, flare.Intensity, 3);
    }

    [Fact]
    public void WithoutTheCachedIntensityTheFlareFollowsOthersChangesAndNeverDecaysByItself()
    {
        var (flare, check) = _world.Build(() =>
        {
            var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 0f, -20f);
            var lamp = new GameObject("Lamp");
            lamp.Transform.Rotation = Quaternions.Euler(0f, 180f, 0f);
            var f = lamp.AddComponent<LensFlare>();
            f.Intensity = 1.5f;
            var c = lamp.AddComponent<FlareOcclusionCheck>();
            c._cacheIntensity = false;
            return (f, c);
        });
        // One second is several fade times, so a fader that scaled its own last output again and
        // again would show a loss here.
        _world.Run(1f);
        Assert.Equal(1.5f, flare.Intensity, 3);
        // The outside change must hold, not be overwritten with the 1.5 read earlier.
        flare.Intensity = 0.5f;
        _world.Run(0.5f);
        Assert.Equal(0.5f, flare.Intensity, 3);
    }

    [Fact]
    public void TheRenderScaleSetterAppliesItsScaleAtStartAndOnChange()
    {
        var setter = _world.Build(() => new GameObject("Scale").AddComponent<ChangeRenderScale>());
        _world.Step();
        Assert.Equal(0.5f, QualitySettings.RenderPipeline!.RenderScale);
        // No step follows this write, so the property itself has to pass the new scale on to the
        // pipeline.
        setter.RenderScale = 0.75f;
        Assert.Equal(0.75f, QualitySettings.RenderPipeline!.RenderScale);
    }
}

internal static class RotationReading
{
    /// <summary>
    /// Gives the turn about Z in degrees, which is how the panel test compares it with the car's
    /// heading of 90.
    /// </summary>
    public static float ToEulerZ(this Quaternion q) => Quaternions.ToEuler(q).Z;
}
