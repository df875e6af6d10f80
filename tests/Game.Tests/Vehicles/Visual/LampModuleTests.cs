/*
 * Checks how vehicle lamp modules turn an on/off switch into brightness and pass it to lights,
 * lens flares, materials or events. A test sets a module's type and intensity, flips IsOn and
 * steps the world by 0.01 s, so ramps can be counted in frames. Modules on one target share it by
 * adding up their values in a frame, and modules whose value no longer changes may rest. The
 * hardest rule is that resting must not show, which a random test checks against ramps it steps
 * itself.
 */
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Visual;

public sealed class LampModuleTests : IDisposable
{
    /// <summary>
    /// A steady lamp's ramp of 0.1 s takes ten of these steps.
    /// </summary>
    private const float Dt = 0.01f;
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private T Module<T>(GameObject go, LightTypes type, float intensity = 1f) where T : LightModuleBase
    {
        var m = go.AddComponent<T>();
        m._type = type;
        m._intensity = intensity;
        return m;
    }

    [Fact]
    public void ASteadyLampFadesInAndOutInATenthOfASecondAndReversesFromWhereItIs()
    {
        var lamp = Module<FlareLightModule>(new GameObject("lamp"), LightTypes.LowBeam);
        lamp.IsOn = true;
        _world.Run(0.05f, Dt);
        // Half the ramp gives 0.5, and 0.02 s of fading takes off 0.2. The next rise starts from
        // 0.3, not from 0, and stops at 1.
        Assert.Equal(0.5f, lamp.RealIntensity, 2);
        lamp.IsOn = false;
        _world.Run(0.02f, Dt);
        Assert.Equal(0.3f, lamp.RealIntensity, 2);
        lamp.IsOn = true;
        _world.Run(0.1f, Dt);
        Assert.Equal(1f, lamp.RealIntensity);
        lamp.IsOn = false;
        _world.Run(0.1f, Dt);
        Assert.Equal(0f, lamp.RealIntensity);
    }

    [Fact]
    public void ATurnSignalBlinksWithAPeriodOfTwoThirdsOfASecondStartingAFrameLate()
    {
        var blinker = Module<FlareLightModule>(new GameObject("blinker"), LightTypes.TurnLeft);
        blinker.IsOn = true;
        // The first step after switching on leaves the signal dark; its rise begins with the next
        // one.
        _world.Step(Dt);
        Assert.Equal(0f, blinker.RealIntensity);
        // Peak one third of a second after it began to rise, dark after another third, then round again.
        var samples = new List<float>();
        for (int i = 0; i < 140; i++)
        {
            _world.Step(Dt);
            samples.Add(blinker.RealIntensity);
        }
        // A third of a second is about 33 frames, and the range allows one frame either way for
        // rounding.
        int firstPeak = samples.FindIndex(v => v >= 1f);
        Assert.InRange(firstPeak, 32, 34);
        // The search starts at the peak, otherwise it could stop at a dark sample before the rise.
        // A failed search returns -1, which the range check would reject.
        int dark = samples.FindIndex(firstPeak, v => v <= 0f);
        Assert.InRange(dark - firstPeak, 32, 34);
        int secondPeak = samples.FindIndex(dark, v => v >= 1f);
        Assert.InRange(secondPeak - firstPeak, 65, 68);
    }

    /// <summary>
    /// After the switch-off the two cases part only at the top of the rise: a plain hazard falls to
    /// 0, a conjugate one stays at full brightness.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void AHazardSwitchedOffWhileRisingFinishesTheRiseThenGoesDarkOrBurnsSteadyInConjugate(bool conjugate, float end)
    {
        var hazard = Module<FlareLightModule>(new GameObject("hazard"), LightTypes.Hazard);
        hazard.Conjugate = conjugate;
        hazard.IsOn = true;
        // One late frame and 14 rising ones at 0.03 each give about 0.42, safely in mid-rise.
        _world.Run(0.15f, Dt);
        float rising = hazard.RealIntensity;
        Assert.InRange(rising, 0.2f, 0.6f);
        hazard.IsOn = false;
        _world.Run(0.1f, Dt);
        Assert.True(hazard.RealIntensity > rising, "the rise completes");
        _world.Run(2f, Dt);
        Assert.Equal(end, hazard.RealIntensity);
    }

    [Fact]
    public void TwoModulesOnOneLightAddUpWithinTheFrameAndSwitchTheLightOff()
    {
        var go = new GameObject("headlight");
        var light = go.AddComponent<Light>();
        var a = Module<LightLightModule>(go, LightTypes.LowBeam, 1f);
        var b = Module<LightLightModule>(go, LightTypes.HighBeam, 0.5f);
        a.IsOn = true;
        b.IsOn = true;
        _world.Run(0.2f, Dt);
        Assert.Equal(1.5f, light.Intensity, 4);
        Assert.True(light.Enabled);
        // The sum must be built afresh in each frame. Adding to the last frame's value would show
        // 3 here instead of 1.5.
        _world.Step(Dt);
        Assert.Equal(1.5f, light.Intensity, 4);
        a.IsOn = false;
        b.IsOn = false;
        // Once both shares reach zero the Light itself is disabled, not just set to zero
        // intensity.
        _world.Run(0.2f, Dt);
        Assert.False(light.Enabled);
    }

    [Fact]
    public void LampsAtRestKeepTheirSumAndOneThatMovesOrLeavesChangesIt()
    {
        var go = new GameObject("tail");
        var light = go.AddComponent<Light>();
        var tail = Module<LightLightModule>(go, LightTypes.LowBeam, 0.25f);
        var brake = Module<LightLightModule>(go, LightTypes.Brake, 1f);
        tail.IsOn = true;
        brake.IsOn = true;
        // Half a second is well past the ramps, so both modules are at rest when the brake lamp
        // starts to move.
        _world.Run(0.5f, Dt);
        Assert.Equal(1.25f, light.Intensity, 4);
        // Only the brake lamp fades out: the steady tail lamp's share is added again with it.
        brake.IsOn = false;
        _world.Run(0.2f, Dt);
        Assert.Equal(0.25f, light.Intensity, 4);
        brake.IsOn = true;
        _world.Run(0.2f, Dt);
        Assert.Equal(1.25f, light.Intensity, 4);
        // A module switched off as a component leaves the sum though nothing moved.
        brake.Enabled = false;
        // No ramp moves here, so the change in the set of modules alone has to trigger a new sum.
        _world.Step(Dt);
        Assert.Equal(0.25f, light.Intensity, 4);
        brake.Enabled = true;
        // The brake lamp is back at full share after one step, so its ramp value was kept; a ramp
        // from zero would have reached only a tenth.
        _world.Step(Dt);
        Assert.Equal(1.25f, light.Intensity, 4);
    }

    /// <summary>
    /// Compares three modules on one Light, which may rest, with twins that are stepped in each
    /// frame. Switches and conjugate flips come at random from a fixed seed, so a failure can be
    /// repeated.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void LampsThatRestShowWhatTheyWouldHaveShownHadTheyStepped(int seed)
    {
        var kinds = new[] { LightTypes.LowBeam, LightTypes.TurnLeft, LightTypes.Brake };
        var go = new GameObject("lamp");
        var light = go.AddComponent<Light>();
        var modules = kinds.Select((k, i) => Module<LightLightModule>(go, k, 0.5f + i)).ToArray();
        // Shadows on an inactive object get no callbacks: the test steps their ramps itself, every frame.
        var holder = new GameObject("shadows");
        holder.SetActive(false);
        var shadows = kinds.Select((k, i) => Module<FlareLightModule>(holder, k, 0.5f + i)).ToArray();
        var ramps = new float[kinds.Length];
        var random = new System.Random(seed);
        int resting = 0;
        for (int frame = 0; frame < 900; frame++)
        {
            if (random.Next(15) == 0)
            {
                int i = random.Next(kinds.Length);
                // Both twins get the same switch in the same frame, before the step; otherwise
                // their ramps would drift apart.
                bool on = !modules[i].IsOn;
                modules[i].IsOn = on;
                shadows[i].IsOn = on;
            }
            if (random.Next(60) == 0)
            {
                bool conjugate = !modules[0].Conjugate;
                // Conjugate changes on all pairs at once, including modules that may be at rest.
                for (int i = 0; i < kinds.Length; i++) modules[i].Conjugate = shadows[i].Conjugate = conjugate;
            }
            _world.Step(Dt);
            float sum = 0f;
            for (int i = 0; i < kinds.Length; i++)
            {
                // Step takes the present value and returns the next, so the test holds the ramp.
                // The comparison is exact: resting may not cost even a rounding error. The values
                // already include _intensity, since their plain sum is compared with the light's.
                ramps[i] = shadows[i].Step(ramps[i], Dt);
                Assert.Equal(ramps[i], modules[i].RealIntensity);
                sum += ramps[i];
                if (modules[i].Resting) resting++;
            }
            Assert.Equal(sum > 0.0001f, light.Enabled);
            if (light.Enabled) Assert.Equal(sum, light.Intensity, 4);
        }
        // Of 900 × 3 = 2700 chances more than 500 must be rests, or the test would pass without
        // having tried the resting path.
        Assert.True(resting > 500, $"modules rested {resting} times");
    }

    [Fact]
    public void FlareModulesDriveTheirFlareTheSameWay()
    {
        var go = new GameObject("flare");
        var flare = go.AddComponent<LensFlare>();
        var m = Module<LensFlareLightModule>(go, LightTypes.Brake, 2f);
        m.IsOn = true;
        _world.Run(0.2f, Dt);
        Assert.Equal(2f, flare.Intensity, 4);
        m.IsOn = false;
        _world.Run(0.2f, Dt);
        Assert.False(flare.Enabled);
    }

    /// <summary>
    /// The lamp material sits in slot 1 behind a plain one, so a module that wrote to slot 0 would
    /// be noticed.
    /// </summary>
    private static (MeshRenderer, Material) LampRenderer()
    {
        var go = new GameObject("tail");
        go.AddComponent<MeshFilter>().Mesh = Mesh.CreateCube();
        var lamp = new Material("Standard") { Name = "lamp" };
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterials = [new Material("Standard"), lamp];
        return (r, lamp);
    }

    [Fact]
    public void MaterialModulesSumTheirGlowIntoTheSlotsPropertyBlockAndLeaveTheMaterialAlone()
    {
        var (renderer, lampMaterial, tail, brake) = _world.Build(() =>
        {
            var (r, lamp) = LampRenderer();
            var t = r.GameObject.AddComponent<VehicleLightMaterial>();
            t._type = LightTypes.LowBeam;
            t._targetMaterial = lamp;
            t._intensity = 0.25f;
            t._emissionColor = new Color(1f, 0f, 0f, 1f);
            var b = r.GameObject.AddComponent<VehicleLightMaterial>();
            b._type = LightTypes.Brake;
            b._targetMaterial = lamp;
            b._emissionColor = new Color(2f, 0f, 0f, 1f);
            return (r, lamp, t, b);
        });
        // No step has run yet, so the slot index was found during Build, after the fields were
        // set.
        Assert.Equal(1, tail._index);
        tail.IsOn = true;
        brake.IsOn = true;
        _world.Run(0.2f, Dt);

        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block, 1);
        // Red is colour times intensity, summed: 1 × 0.25 from the tail lamp and 2 × 1 from the
        // brake lamp, whose intensity is left at its default.
        Assert.Equal(0.25f + 2f, block.GetColor("_EmissionColor").r, 4);
        // The plain slot and the shared material must stay free of glow, or other users of that
        // material would light up too.
        renderer.GetPropertyBlock(block, 0);
        Assert.False(block.HasColor("_EmissionColor"));
        Assert.False(lampMaterial.HasColor("_EmissionColor"));
    }

    [Fact]
    public void AnAnimatedMaterialReversedMidWayContinuesFromTheSameValue()
    {
        var (renderer, m) = _world.Build(() =>
        {
            var (r, lamp) = LampRenderer();
            var v = r.GameObject.AddComponent<VehicleLightMaterial>();
            v._type = LightTypes.LowBeam;
            v._targetMaterial = lamp;
            v._animated = true;
            v._animLength = 2f;
            return (r, v);
        });
        var block = new MaterialPropertyBlock();
        float AnimTime()
        {
            renderer.GetPropertyBlock(block, 1);
            return block.GetFloat("_AnimTime");
        }

        // Long enough after the start that switching on begins a fresh animation.
        _world.Run(2.5f, Dt);
        m.IsOn = true;
        _world.Run(0.5f, Dt);
        float before = AnimTime();
        m.IsOn = false;
        _world.Step(Dt);
        // 0.5 s of a 2 s animation is 0.25. Reversing must go on from there, not jump to the
        // mirrored 0.75, and another 0.5 s leads back to 0.
        Assert.Equal(0.25f, before, 2);
        Assert.Equal(0.25f, AnimTime(), 2);
        _world.Run(0.5f, Dt);
        Assert.Equal(0f, AnimTime(), 2);
    }

    [Fact]
    public void AModuleWhoseMaterialIsNotOnItsRendererChangesNothing()
    {
        var (renderer, _) = LampRenderer();
        var m = renderer.GameObject.AddComponent<VehicleLightMaterial>();
        m._targetMaterial = new Material("Standard");
        // The material is in neither slot, so no index is found, and switching on must then leave
        // the renderer without any block.
        m.UpdateIndex();
        m.IsOn = true;
        _world.Run(0.2f, Dt);
        Assert.False(renderer.HasPropertyBlock());
    }

    [Fact]
    public void PresetsAreTenfoldHsvColoursAndYellowIsWarm()
    {
        var m = new GameObject("m").AddComponent<VehicleLightMaterial>();
        m.ColorWarm();
        var warm = m._emissionColor;
        m.ColorYellow();
        Assert.Equal(warm, m._emissionColor);
        m.ColorCold();
        // The factor of ten covers alpha as well. Green of HSV (0.5, 0.5, 0.75) equals the value
        // 0.75, so 7.5 is expected.
        Assert.Equal(10f, m._emissionColor.a);
        Assert.Equal(Color.HSVToRGB(0.5f, 0.5f, 0.75f).g * 10f, m._emissionColor.g, 4);
    }

    [Fact]
    public void AGenericModuleRaisesItsIntensityAndStateOnEverySwitch()
    {
        var m = Module<GenericLightModule>(new GameObject("g"), LightTypes.Fog, 0.7f);
        var floats = new List<float>();
        var bools = new List<bool>();
        m._onChanged.AddListener(floats.Add);
        m._onChangedBool.AddListener(bools.Add);
        m.IsOn = true;
        m.IsOn = false;
        // The float event sends _intensity on switching off too, so only the bool event tells on
        // from off. Both fire inside the setter, with no step.
        Assert.Equal([0.7f, 0.7f], floats);
        Assert.Equal([true, false], bools);
    }
}
