/*
 * Checks each concrete kind of mod on its own: how it limits a value, what it stores, what it
 * raises to listeners and what it changes on the car, such as a material block, an instantiated
 * template or the active child object. Most tests build one mod in a TestWorld, assign its fields
 * directly and then set Value, since the clamping and the effects happen in the setter. The last
 * two add a ModGroup and show how default mods supply values to other mods with the same key;
 * those need a step before the values arrive.
 */
using Platform.Rendering;
using Platform.Testing;

namespace Game.Tests.Mods;

/// <summary>Each mod kind clamps, stores, raises and acts on the car as the editing screens expect.</summary>
public sealed class ModKindsTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    [Theory]
    [InlineData(9, 4)]
    [InlineData(-2, 1)]
    [InlineData(3, 3)]
    public void AnIntModClampsToItsBoundsAndRaisesTheStoredValue(int set, int stored)
    {
        var mod = _world.Build(() => new GameObject("Mod").AddComponent<IntMod>());
        mod._min = 1;
        mod._max = 4;
        var raised = new List<int>();
        mod.OnValueChanged.AddListener(raised.Add);
        mod.Value = set;
        Assert.Equal(stored, mod.Value);
        // Listeners receive the clamped number once, not the one that was asked for: setting 9
        // raises 4.
        Assert.Equal([stored], raised);
    }

    [Fact]
    public void AnIntModsBoundsStayOrderedAndReclampTheValue()
    {
        var mod = _world.Build(() => new GameObject("Mod").AddComponent<IntMod>());
        mod._min = 2;
        mod._max = 8;
        mod.Value = 7;
        // Max can't drop below Min, so 0 becomes 2, and the value is pulled down from 7 with it.
        mod.Max = 0;
        Assert.Equal(2, mod.Max);
        Assert.Equal(2, mod.Value);
        // Min behaves the other way round: 5 is above the current Max of 2, so it pushes both Max
        // and the value up to 5.
        mod.Min = 5;
        Assert.Equal((5, 5, 5), (mod.Min, mod.Max, mod.Value));
    }

    [Fact]
    public void AFloatModClampsAndTakesDeliveredDoublesButRefusesOtherKinds()
    {
        var mod = _world.Build(() => new GameObject("Mod").AddComponent<FloatMod>());
        mod.Value = 1.7f;
        // No bounds are set here, so 1.7 is cut to the mod's default upper bound of 1.
        Assert.Equal(1f, mod.Value);
        // BaseValue is the untyped way in. A double is converted to float, while text is refused
        // even though "0.5" could be parsed: one error is logged and the old value stays.
        mod.BaseValue = 0.25;
        Assert.Equal(0.25f, mod.Value);
        Assert.Empty(_world.Errors);
        mod.BaseValue = "0.5";
        Assert.Equal(0.25f, mod.Value);
        Assert.Single(_world.Errors);
    }

    [Fact]
    public void AStringModKeepsTextsLongerThanItsInputLimit()
    {
        var mod = _world.Build(() => new GameObject("Mod").AddComponent<StringMod>());
        // The limit concerns typing only. The setter stores and raises all 16 characters.
        mod._maxChars = 4;
        var raised = new List<string>();
        mod._onValueChanged.AddListener(raised.Add);
        mod.Value = "Longer than four";
        Assert.Equal("Longer than four", mod.Value);
        Assert.Equal(["Longer than four"], raised);
    }

    /// <summary>
    /// Channels are scaled by 255, rounded and clamped: 0.5 gives 127.5 and so 128, 0.498 gives
    /// 126.99 and so 127, and 1.4 ends at 255.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 128)]
    [InlineData(0.498f, 127)]
    [InlineData(1.4f, 255)]
    [InlineData(-0.2f, 0)]
    public void AColourModStoresFloatChannelsAsRoundedBytes(float red, byte stored)
    {
        var mod = _world.Build(() => new GameObject("Mod").AddComponent<ColorMod>());
        var raised = new List<Color>();
        mod.OnValueChanged.AddListener(raised.Add);
        ((IColorMod)mod).Value = new Color(red, 0f, 1f, 1f);
        Assert.Equal(new Color32(stored, 0, 255, 255), mod.Value);
        // The raised colour is made from the stored bytes. For 0.5 the listeners get 128 / 255,
        // about 0.502, and not the colour that was set.
        Assert.Equal(stored / 255f, raised.Single().r);
    }

    [Fact]
    public void AMaterialColourGoesIntoItsSlotsBlockAndLeavesTheOtherValuesThere()
    {
        var (mod, renderer) = _world.Build(() =>
        {
            var go = new GameObject("Body");
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterials = [new Material(), new Material()];
            var m = go.AddComponent<MatColorMod>();
            m._materialIndex = 1;
            return (m, r);
        });
        // Setting a property block replaces the slot's whole block. The smoothness is put there
        // first so that the test fails if the mod writes its colour without reading the existing
        // block.
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Smoothness", 0.7f);
        renderer.SetPropertyBlock(block, 1);

        ((IColorMod)mod).Value = new Color(1f, 0f, 0f, 1f);

        renderer.GetPropertyBlock(block, 1);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), block.GetColor(MatColorMod.ColorProperty));
        Assert.Equal(0.7f, block.GetFloat("_Smoothness"));
        // GetPropertyBlock overwrites the local block, so it now shows slot 0, which the mod must
        // have left empty.
        renderer.GetPropertyBlock(block, 0);
        Assert.True(block.IsEmpty);
        Assert.Equal("color", mod.Key);
    }

    [Fact]
    public void AMaterialModClampsToItsCollectionAndRaisesTheChosenMaterial()
    {
        var materials = new[] { new Material { Name = "A" }, new Material { Name = "B" }, new Material { Name = "C" } };
        var mod = _world.Build(() =>
        {
            var m = new GameObject("Mod").AddComponent<MaterialMod>();
            m._materials = new DefaultMaterialCollection { _materials = materials };
            return m;
        });
        var chosen = new List<string>();
        mod._onMaterialChanged.AddListener(m => chosen.Add(m!.Name));
        // Three materials give indices 0 to 2, so asking for 5 chooses the last one, "C".
        Assert.Equal(2, mod.Max);
        mod.Value = 5;
        Assert.Equal(2, mod.Value);
        Assert.Equal(["C"], chosen);

        // Without a collection the upper bound is 0, so any index falls back to 0 instead of
        // reaching into a missing list.
        var bare = _world.Build(() => new GameObject("Bare").AddComponent<MaterialMod>());
        bare.Value = 3;
        Assert.Equal((0, 0), (bare.Max, bare.Value));
    }

    [Fact]
    public void ATemplateModKeepsItsCopyForTheSameIndexAndReplacesItForANewOne()
    {
        int built = 0;
        var templates = new DefaultTemplateCollection
        {
            _templates = [new Prefab("First", _ => built++), new Prefab("Second", _ => built++)],
        };
        var mod = _world.Build(() =>
        {
            var go = new GameObject("Mod") { Layer = 5 };
            var m = go.AddComponent<TemplateMod>();
            m._templates = templates;
            m._offset = new Vector3(0f, 0.2f, 0f);
            return m;
        });
        // The first copy appears without Value being set. It takes over the layer of the mod's
        // object.
        _world.Step();
        var first = mod.Instance!;
        Assert.Equal(5, first.Layer);
        // Moves the copy away on purpose. Setting the same index again must keep this copy but put
        // it back at the offset.
        first.Transform.LocalPosition = Vector3.One;
        mod.Value = 0;
        Assert.Same(first, mod.Instance);
        Assert.Equal(new Vector3(0f, 0.2f, 0f), first.Transform.LocalPosition);

        mod.Value = 1;
        // The old copy is checked after a step, because destroying an object takes effect at the
        // end of the frame.
        _world.Step();
        Assert.False(Object.Exists(first));
        Assert.StartsWith("Second", mod.Instance!.Name);
        Assert.Same(mod.Transform, mod.Instance.Transform.Parent);
    }

    [Fact]
    public void ATransformModShowsOnlyTheChosenObjectAndSkipsMissingEntries()
    {
        var (mod, objects) = _world.Build(() =>
        {
            var go = new GameObject("Mod");
            var children = Enumerable.Range(0, 4).Select(i => Child(go, "Option " + i)).ToArray();
            var m = go.AddComponent<TransformMod>();
            // The gap at index 1 must neither throw nor shift the later entries: index 2 still
            // means the third child.
            m._transforms = [children[0].Transform, null, children[2].Transform, children[3].Transform];
            return (m, children);
        });
        mod.Value = 2;
        Assert.False(objects[0].ActiveSelf);
        Assert.True(objects[2].ActiveSelf);
        Assert.False(objects[3].ActiveSelf);
        // Four entries make 3 the highest index, and the gap counts among them, so 9 shows the
        // last object.
        mod.Value = 9;
        Assert.Equal(3, mod.Value);
        Assert.True(objects[3].ActiveSelf);
    }

    [Fact]
    public void ADefaultColourReachesTheColourModsOfItsKeyAndTheModsJson()
    {
        var (group, mod) = _world.Build(() =>
        {
            var car = new GameObject("Car");
            var g = car.AddComponent<ModGroup>();
            var d = car.AddComponent<DefaultColorMod>();
            d._key = "body";
            d._color = new Color(1f, 0f, 0f, 1f);
            var m = Child(car, "Paint").AddComponent<ColorMod>();
            m._key = "body";
            return (g, m);
        });
        _world.Step();
        // The default's float colour arrives at the other mod as bytes. Unlike an ordinary mod's
        // starting value, it also becomes an entry in the group's JSON.
        Assert.Equal(new Color32(255, 0, 0, 255), mod.Value);
        Assert.Equal("{\"body\":{\"r\":255,\"g\":0,\"b\":0,\"a\":255}}", group.ToJson());
    }

    [Fact]
    public void ADefaultIntModOutranksOrdinaryModsWhileTheGroupHoldsNothing()
    {
        var (a, b) = _world.Build(() =>
        {
            var car = new GameObject("Car");
            car.AddComponent<ModGroup>();
            var m = Child(car, "Stepper").AddComponent<IntMod>();
            m._key = "gear";
            // The upper bound leaves room for the default's 6, so that clamping can't hide which
            // mod supplied the value.
            m._max = 10;
            m._value = 2;
            var d = Child(car, "Default").AddComponent<DefaultIntMod>();
            d._key = "gear";
            d._value = 6;
            return (m, d);
        });
        _world.Step();
        // The stepper gives up its own 2 because the default mod's priority of 10 wins while the
        // group has no entry for the key.
        Assert.Equal(6, a.Value);
        Assert.Equal(10, b.Priority);
    }
}
