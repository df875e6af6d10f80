/*
 * Checks how mods that share a key stay in step through the ModGroup above them, and how a group
 * turns its values into JSON and back. A test builds a car with the Child and Mod helpers, steps
 * the world so that the mods register, then changes a mod or loads text and steps again, because a
 * group passes changes on during the step and not inside the setter. What a group writes are the
 * entries that were set or loaded; the starting values of its mods don't appear. Keys combine with
 * categories, and nested groups add their own key to the path.
 */
using System.Text.Json;
using Platform.Testing;

namespace Game.Tests.Mods;

public sealed class ModGroupTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>An integer mod that counts how often its setter ran (silent or not).</summary>
    private sealed class CountingIntMod : GenericMod<int>
    {
        /// <summary>
        /// Counts calls and not changes, so writing a value the mod already holds still shows up.
        /// </summary>
        public int Sets;

        public override int Value
        {
            get => base.Value;
            set
            {
                base.Value = value;
                Sets++;
            }
        }
    }

    /// <summary>
    /// Mods find their group and category through their parents, so the place given to a child here
    /// decides its key and path.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>
    /// Writes the fields directly and so bypasses the Value setter. The value counts as the mod's
    /// own starting value and creates no entry in the group.
    /// </summary>
    private static T Mod<T, TV>(GameObject on, string key, TV value, int priority = 0) where T : GenericMod<TV>
    {
        var m = on.AddComponent<T>();
        m._key = key;
        m._value = value;
        m._priority = priority;
        return m;
    }

    [Theory]
    [InlineData(new[] { "", "a", null, "b" }, "a/b")]
    [InlineData(new string?[] { null, null }, "")]
    [InlineData(new[] { "wheels", "rim" }, "wheels/rim")]
    [InlineData(new[] { "wheels", "" }, "wheels")]
    public void KeyAndPathPartsJoinWithSlashesSkippingEmptyOnes(string?[] parts, string expected)
    {
        Assert.Equal(expected, CategoryBuilder.Build(parts));
        // A missing array gives the same empty string as an array of nulls.
        Assert.Equal("", CategoryBuilder.Build(null));
    }

    [Fact]
    public void KeysTakeTheirCategoryAndPathsTheirGroups()
    {
        var (direct, nested) = _world.Build(() =>
        {
            var car = new GameObject("Car");
            // This group has no key, so it adds nothing to the path and the direct mod ends up
            // with equal key and path.
            car.AddComponent<ModGroup>();
            var engine = Child(car, "Engine");
            engine.AddComponent<ModCategory>()._category = "engine";
            var d = Mod<GenericMod<int>, int>(engine, "stage", 0);

            var front = Child(car, "Front");
            front.AddComponent<ModGroup>()._key = "front";
            var frontEngine = Child(front, "Engine");
            frontEngine.AddComponent<ModCategory>()._category = "engine";
            var n = Mod<GenericMod<int>, int>(frontEngine, "stage", 0);
            return (d, n);
        });

        Assert.Equal("engine/stage", direct.Key);
        Assert.Equal("engine/stage", direct.Path);
        // The inner group's key appears in the path but not in the key. Both mods share the key
        // "engine/stage", and only the path tells them apart.
        Assert.Equal("engine/stage", nested.Key);
        Assert.Equal("front/engine/stage", nested.Path);
    }

    [Fact]
    public void AChangeToOneOfThreeSameKeyModsReachesAllAfterTheFrameWithOneEntryAndOneNotice()
    {
        var (group, mods) = _world.Build(() =>
        {
            var car = new GameObject("Car");
            var g = car.AddComponent<ModGroup>();
            var ms = new[] { "Door", "Bonnet", "Boot" }.Select(n => Mod<CountingIntMod, int>(Child(car, n), "body", 1)).ToArray();
            return (g, ms);
        });
        // The mods have to be registered before the listener is added, so that notices from the
        // start-up can't be counted.
        _world.Step();
        int notices = 0;
        group.OnChanged += _ => notices++;

        mods[1].Value = 7;
        // The setter changes its own mod at once, but the others still hold 1 until the group's
        // turn comes in the next step.
        Assert.Equal(1, mods[0].Value);
        _world.Step();

        Assert.All(mods, m => Assert.Equal(7, m.Value));
        Assert.Equal(1, notices);
        Assert.Equal("{\"body\":7}", group.ToJson());
        // Handing 7 to the other two mods must not count as new changes. A further step would show
        // such an echo as a second notice.
        _world.Step();
        Assert.Equal(1, notices);
    }

    [Fact]
    public void ACopyOfACarTemplateKeepsItsChangesInItsOwnGroup()
    {
        var template = new Prefab("Car", car =>
        {
            car.AddComponent<ModGroup>();
            Mod<CountingIntMod, int>(Child(car, "Engine"), "stage", 1);
        });
        // Both copies come from the same template and use the same key, so any state shared
        // through the template or by key alone would carry the 3 over to the second copy.
        var (a, b) = _world.Build(() => (template.Instantiate(), template.Instantiate()));
        _world.Step();

        a.GetComponentInChildren<CountingIntMod>()!.Value = 3;
        _world.Step();

        Assert.Equal("{\"stage\":3}", a.GetComponent<ModGroup>()!.ToJson());
        Assert.Equal("{}", b.GetComponent<ModGroup>()!.ToJson());
        Assert.Equal(1, b.GetComponentInChildren<CountingIntMod>()!.Value);
    }

    [Fact]
    public void AGroupWithNothingSetWritesAnEmptyObject()
    {
        var group = _world.Build(() =>
        {
            var car = new GameObject("Car");
            // The mod holds 3, yet the group writes nothing: a starting value isn't an entry. The
            // mod is also added before its group, and the order makes no difference to the result.
            Mod<GenericMod<int>, int>(car, "stage", 3);
            return car.AddComponent<ModGroup>();
        });
        _world.Step();
        Assert.Equal("{}", group.ToJson());
    }

    /// <summary>
    /// With priorities 0 and 10 the second mod wins and both show 20. With 5 and 5 the tie goes to
    /// the mod registered first, so both show 10.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 20)]
    [InlineData(5, 5, 10)]
    public void WithoutAnEntryTheHighestPriorityThenTheFirstRegisteredSuppliesTheValue(int firstPriority, int secondPriority, int expected)
    {
        var (a, b, group) = _world.Build(() =>
        {
            var car = new GameObject("Car");
            var g = car.AddComponent<ModGroup>();
            var first = Mod<GenericMod<int>, int>(Child(car, "A"), "stage", 10, firstPriority);
            var second = Mod<GenericMod<int>, int>(Child(car, "B"), "stage", 20, secondPriority);
            return (first, second, g);
        });
        _world.Step();
        Assert.Equal(expected, a.Value);
        Assert.Equal(expected, b.Value);
        // Agreeing on a value by priority creates no entry, so the JSON stays empty.
        Assert.Equal("{}", group.ToJson());
    }

    [Fact]
    public void TheModsJsonRoundTripsEveryValueFormAndKeepsKeysWithoutMods()
    {
        // Holds one entry for each kind of value, a nested object for the group with the key
        // "front", and "spoiler", which no mod on this car uses.
        const string json = "{\"stage\":2,\"camber\":-1.5,\"paint\":{\"r\":255,\"g\":0,\"b\":0,\"a\":255},\"plate\":\"QM \\\"42\\\"\"," +
                            "\"gears\":[3.1,2.0],\"front\":{\"rim\":18},\"spoiler\":{\"x\":[1,2]}}";
        var (group, stage, camber, paint, plate, gears, rim) = _world.Build(() =>
        {
            var car = new GameObject("Car");
            var g = car.AddComponent<ModGroup>();
            var s = Mod<GenericMod<int>, int>(car, "stage", 0);
            var c = Mod<GenericMod<float>, float>(car, "camber", 0f);
            var p = Mod<GenericMod<Color32>, Color32>(car, "paint", new Color32(255, 255, 255, 255));
            var t = Mod<GenericMod<string>, string>(car, "plate", "");
            var r = Mod<GenericMod<float[]>, float[]>(car, "gears", [1f, 1f]);
            var front = Child(car, "Front");
            front.AddComponent<ModGroup>()._key = "front";
            var rimMod = Mod<GenericMod<int>, int>(front, "rim", 16);
            return (g, s, c, p, t, r, rimMod);
        });
        _world.Step();

        group.FromJson(json);
        _world.Steps(3);

        Assert.Equal(2, stage.Value);
        Assert.Equal(-1.5f, camber.Value);
        Assert.Equal(new Color32(255, 0, 0, 255), paint.Value);
        Assert.Equal("QM \"42\"", plate.Value);
        Assert.Equal([3.1f, 2f], gears.Value);
        Assert.Equal(18, rim.Value);
        // The whole text is compared, so the order of the keys, the escaped quotes, the "2.0" in
        // the gears and the unused "spoiler" entry all have to survive.
        Assert.Equal(json, group.ToJson());
        Assert.Empty(_world.Errors);

        // A player's change is written in the mod's own form: floats keep ".0".
        camber.Value = 2f;
        paint.Value = new Color32(0, 128, 255, 255);
        _world.Step();
        Assert.Contains("\"camber\":2.0", group.ToJson());
        Assert.Contains("\"paint\":{\"r\":0,\"g\":128,\"b\":255,\"a\":255}", group.ToJson());
        // The unknown entry must also survive a save made after other values have changed, not
        // just an untouched round trip.
        Assert.Contains("\"spoiler\":{\"x\":[1,2]}", group.ToJson());
    }

    [Fact]
    public void ALoadedIntegerRunsTheSetterEvenWhenTheModHeldIt()
    {
        var (group, mod) = _world.Build(() =>
        {
            var car = new GameObject("Car");
            return (car.AddComponent<ModGroup>(), Mod<CountingIntMod, int>(car, "stage", 3));
        });
        _world.Step();
        // The setter may already have run during start-up, so the count is taken here and compared
        // as a difference.
        int before = mod.Sets;
        group.FromJson("{\"stage\":3}");
        _world.Step();
        // Loading 3 into a mod that holds 3 must still run the setter, and exactly once. Skipping
        // equal values would lose whatever a setter does besides storing.
        Assert.Equal(before + 1, mod.Sets);
        Assert.Equal(3, mod.Value);
    }

    [Fact]
    public void EmptyOrBrokenTextChangesNothingAndBrokenTextIsReportedToTheCaller()
    {
        var (group, mod) = _world.Build(() =>
        {
            var car = new GameObject("Car");
            return (car.AddComponent<ModGroup>(), Mod<GenericMod<int>, int>(car, "stage", 1));
        });
        _world.Step();
        // Puts an entry into the group first, so that the final check can show that the failed
        // loads didn't clear it.
        mod.Value = 2;
        _world.Step();
        int notices = 0;
        group.OnChanged += _ => notices++;

        group.FromJson("");
        group.FromJson(null);
        // Well-formed JSON that isn't an object throws JsonException itself. Cut-off text makes
        // the reader throw a type derived from it, hence ThrowsAny on the next call.
        Assert.Throws<JsonException>(() => group.FromJson("[1,2]"));
        Assert.ThrowsAny<JsonException>(() => group.FromJson("{\"stage\":"));
        _world.Step();

        Assert.Equal(0, notices);
        Assert.Equal("{\"stage\":2}", group.ToJson());
    }

    [Fact]
    public void AValueThatDoesNotConvertIsLoggedAndTheModKeepsItsValue()
    {
        var (group, text) = _world.Build(() =>
        {
            var car = new GameObject("Car");
            return (car.AddComponent<ModGroup>(), Mod<GenericMod<int>, int>(car, "stage", 4));
        });
        _world.Step();
        group.FromJson("{\"stage\":\"fast\"}");
        _world.Step();
        Assert.Equal(4, text.Value);
        // The text parses, so FromJson doesn't throw. The mismatch appears only when the value is
        // delivered to the mod, and is logged once.
        Assert.StartsWith("Failed to convert \"fast\" to Int32: ", Assert.Single(_world.Errors));
    }

    [Fact]
    public void ADisabledModLeavesItsEntryAndTakesItBackWhenEnabledAgain()
    {
        var (group, a, b) = _world.Build(() =>
        {
            var car = new GameObject("Car");
            var g = car.AddComponent<ModGroup>();
            return (g, Mod<GenericMod<int>, int>(Child(car, "A"), "stage", 1), Mod<GenericMod<int>, int>(Child(car, "B"), "stage", 1));
        });
        _world.Step();
        // While it is disabled, b is passed over: the change to 3 reaches the group but b still
        // reads 1.
        b.Enabled = false;
        a.Value = 3;
        _world.Step();
        Assert.Equal(1, b.Value);
        Assert.Single(group.Mods);
        // Enabling makes the mod take the value the group holds for its key, instead of pushing
        // its own old 1 to the others.
        b.Enabled = true;
        _world.Step();
        Assert.Equal(3, b.Value);
    }

    [Fact]
    public void APresetAppliesToTheGroupOnTheTargetOnly()
    {
        var (car, mod, preset) = _world.Build(() =>
        {
            var c = new GameObject("Car");
            c.AddComponent<ModGroup>();
            var m = Mod<GenericMod<int>, int>(c, "stage", 0);
            var p = new GameObject("Preset").AddComponent<LoadModJson>();
            p._json = "{\"stage\":3}";
            return (c, m, p);
        });
        // The child has no group of its own. Its parent does, but Load doesn't search upwards, so
        // nothing changes until the car itself is the target.
        preset.Load(Child(car, "No Group"));
        _world.Step();
        Assert.Equal(0, mod.Value);
        preset.Load(car);
        _world.Step();
        Assert.Equal(3, mod.Value);
    }
}
