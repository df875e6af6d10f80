/*
 * Checks the import of a folder of ini and lut text files into car records, and the Bugatti
 * numbers derived from such a folder. Most tests write a valid sample car, replace one file with a
 * faulty one and look at the result, the log and the target. TryRead only reads, Import copies the
 * records to a wizard, and ImportToFile also checks ranges before it writes JSON. A refused import
 * must leave its target as it was and name the file and line at fault.
 */
using System.Globalization;
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Setup;

/// <summary>
/// xUnit makes a new instance for each test, so each one has its own world, log and car folder.
/// </summary>
public sealed class CarDataImportTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly string _folder;
    /// <summary>
    /// Taken before a test can change it and put back in Dispose, so that the German culture set by
    /// one test does not leak into others on the same thread.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public CarDataImportTests()
    {
        _folder = Path.Combine(_world.DataDirectory, "car");
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _world.Dispose();
    }

    /// <summary>
    /// Replaces a file that already exists. Tests rely on this when they call WriteSample first and
    /// then write one file again.
    /// </summary>
    private void Write(string name, string text) => File.WriteAllText(Path.Combine(_folder, name), text);

    /// <summary>A small car: keys in mixed case, comments, sections with repeated keys, a "|" table.</summary>
    private void WriteSample(string powerCurve = "power.lut")
    {
        Write("engine.ini", $"[HEADER]\nPOWER_CURVE={powerCurve} ; the table\n\n[ENGINE_DATA]\n   Inertia = 0.12 ; kg m2\nLIMITER=7200\nminimum=850\n");
        Write("power.lut", "; rpm|power\n1000|250\n\n1000;250\n1000|abc\n7000|300\n");
        Write("brakes.ini", "[DATA]\nMAX_TORQUE=3000\nFRONT_SHARE=0.65\nHANDBRAKE_TORQUE=1500.5\n");
        Write("car.ini", "[BASIC]\nTOTALMASS=1450\nINERTIA=1.8,1.2,4.2\n[GRAPHICS]\nDRIVEREYES=-0.3,1.1,-0.1\n");
        Write("suspensions.ini", "[BASIC]\nCG_LOCATION=0.55\n");
        // COUNT is 3 although four forward gears follow, so GEAR_4 must be left out. MAX_TORQUE
        // appears under two sections to show which one is taken.
        Write("drivetrain.ini",
            "[GEARS]\nCOUNT=3\nGEAR_R=3.3\nGEAR_1=3.1\nGEAR_2=1.9\nGEAR_3=1.2\nGEAR_4=0.9\nFINAL=4.1\n" +
            "[GEARBOX]\nCHANGE_UP_TIME=200\nCHANGE_DN_TIME=250\nINERTIA=0.03\n[CLUTCH]\nMAX_TORQUE=500\n[AUTOCLUTCH]\nMAX_TORQUE=999\n");
    }

    [Theory]
    [InlineData("   Inertia = 0.12 ; kg", "inertia", "0.12")]
    [InlineData("a=b=c", "a", "b=c")]
    [InlineData("[SECTION]", "[section]", null)]
    [InlineData("; key=1", "key", null)]
    public void KeyValueLinesSplitAtTheFirstEqualsAndStopAtAComment(string line, string key, string? expected)
    {
        // Keys are looked up without regard to case or leading blanks and without naming a
        // section. A section header or a commented line gives null, even where its text contains
        // the key.
        Write("x.ini", line + "\n");
        var value = new ConfigReader(_folder).Read("x.ini", key);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void ASampleFolderGivesTheExpectedTemplate()
    {
        // A comma as decimal separator on the device must not change how decimals are read.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        WriteSample();
        Assert.True(CarDataImport.TryRead(_folder, null, out var d));

        // Under German rules the dot separates groups of digits, so "0.12" would be read as 12.
        Assert.Equal(0.12f, d.Engine.inertia);
        Assert.Equal(7200, d.Engine.maxRpm);
        Assert.Equal(850, d.Engine.idleRpm);
        // Two of the four data rows are malformed. They are skipped with a warning each, and the
        // import still succeeds.
        Assert.Equal(new[] { new LutPoint(1000, 250), new LutPoint(7000, 300) }, d.Engine.powerCurve);
        Assert.Equal(3000, d.Brakes.maxTorque);
        Assert.Equal(0.65f, d.Brakes.frontBias);
        Assert.Equal(1500.5f, d.Brakes.handBrakeTorque);
        Assert.Equal(1450, d.Car.mass);
        Assert.Equal(new Vector3(1.8f, 1.2f, 4.2f), d.Car.inertia);
        Assert.Equal(new Vector3(-0.3f, 1.1f, -0.1f), d.Car.driverEyes);
        Assert.Equal(0.55f, d.Car.frontWeightBias);
        Assert.Equal(0.03f, d.Gearbox.inertia);
        Assert.Equal(4.1f, d.Gearbox.final);
        Assert.Equal(3.3f, d.Gearbox.reverse);
        Assert.Equal(new[] { 3.1f, 1.9f, 1.2f }, d.Gearbox.ratios);
        Assert.Equal(200, d.Gearbox.upTime);
        Assert.Equal(250, d.Gearbox.downTime);
        Assert.Equal(500, d.Clutch.maxTorque);   // the first max_torque in the file wins
        Assert.Contains(_world.Warnings, w => w.StartsWith("Unexpected format in LUT file: 1000;250", StringComparison.Ordinal) && w.Contains("power.lut:4"));
        Assert.Contains(_world.Warnings, w => w.StartsWith("Invalid line in LUT file: 1000|abc", StringComparison.Ordinal) && w.Contains("power.lut:5"));
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void FieldsTheImportDoesNotFillKeepTheirValuesOnTheWizard()
    {
        WriteSample();
        var wizard = new GameObject("Car").AddComponent<CarWizard>();
        // The sample has neither a name nor a cylinder count, so Import must start from the
        // wizard's present values. Starting from empty records would wipe both.
        wizard.Engine.name = "V8";
        wizard.Engine.cylinders = 8;
        Assert.True(CarDataImport.Import(_folder, wizard));
        Assert.Equal("V8", wizard.Engine.name);
        Assert.Equal(8, wizard.Engine.cylinders);
        Assert.Equal(7200, wizard.Engine.maxRpm);
    }

    [Theory]
    [InlineData("../secret.lut")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/power.lut")]
    [InlineData("sub\\power.lut")]
    public void APowerCurveNameOutsideTheFolderIsRefused(string name)
    {
        WriteSample(name);
        // Real files are put at some of the targets, so that the refusal comes from the name
        // itself and not from a file that cannot be found.
        File.WriteAllText(Path.Combine(_world.DataDirectory, "secret.lut"), "1|2\n");
        Directory.CreateDirectory(Path.Combine(_folder, "sub"));
        File.WriteAllText(Path.Combine(_folder, "sub", "power.lut"), "1|2\n");
        var wizard = new GameObject("Car").AddComponent<CarWizard>();
        wizard.Engine.maxRpm = 1234;
        Assert.False(CarDataImport.Import(_folder, wizard));
        var error = Assert.Single(_world.Errors);
        Assert.Contains("power_curve", error);
        Assert.Contains("engine.ini:2", error);
        // The sample's limiter of 7200 is readable, yet the old value stays: one refused name
        // stops the whole import.
        Assert.Equal(1234, wizard.Engine.maxRpm);
        Assert.Empty(wizard.Engine.powerCurve);
    }

    [Fact]
    public void AnUnparsableNumberIsReportedWithFileAndLineAndChangesNothing()
    {
        WriteSample();
        Write("drivetrain.ini", "[GEARS]\nCOUNT=2\nGEAR_1=3.1\nGEAR_2=fast\n");
        var wizard = new GameObject("Car").AddComponent<CarWizard>();
        Assert.False(CarDataImport.Import(_folder, wizard));
        // Asserted before the second import below, which fails on the same folder and would add to
        // the log.
        var error = Assert.Single(_world.Errors);
        Assert.Contains("drivetrain.ini:4", error);
        Assert.Contains("GEAR_2", error, StringComparison.OrdinalIgnoreCase);
        // Engine, brakes and body were read fine, but no record was written.
        Assert.Equal(0, wizard.Engine.maxRpm);
        Assert.Equal(0, wizard.Brakes.maxTorque);
        Assert.Equal(0, wizard.Car.mass);
        Assert.False(File.Exists(Path.Combine(_world.DataDirectory, "out.json")));
        Assert.False(CarDataImport.ImportToFile(_folder, Path.Combine(_world.DataDirectory, "out.json")));
        Assert.False(File.Exists(Path.Combine(_world.DataDirectory, "out.json")));
    }

    [Fact]
    public void AMalformedVectorIsReportedWithFileAndLine()
    {
        WriteSample();
        Write("car.ini", "TOTALMASS=1450\nINERTIA=1.5,2\n");
        // The generic reader answers a vector of two parts with zero and a warning, while TryRead
        // treats the same line as an error. Single below also confirms that the generic read
        // logged no error of its own.
        Assert.Equal(Vector3.Zero, new ConfigReader(_folder).Read<Vector3>("car.ini", "inertia"));
        Assert.Contains(_world.Warnings, w => w.StartsWith("Unsupported type: Vector3", StringComparison.Ordinal));
        Assert.False(CarDataImport.TryRead(_folder, null, out _));
        Assert.Contains("car.ini:2", Assert.Single(_world.Errors));
    }

    [Fact]
    public void MissingKeysLeaveZerosAndCountZeroGivesNoGears()
    {
        WriteSample();
        // The new file has only a count, so the other drivetrain keys are missing. TryRead accepts
        // that with zeros and warnings; the range checks of ImportToFile are stricter and refuse,
        // for example, a missing limiter.
        Write("drivetrain.ini", "COUNT=0\n");
        Assert.True(CarDataImport.TryRead(_folder, null, out var d));
        Assert.Empty(d.Gearbox.ratios);
        Assert.Equal(0f, d.Gearbox.final);
        Assert.Contains(_world.Warnings, w => w.StartsWith("Variable 'final' not found in file: ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheShippedCarDataBuildsTheShippedTemplateFile()
    {
        // Climbs from the test binaries to the folder that holds the solution file. If there is
        // none, the path becomes null at the root and Path.Combine throws, so the search cannot
        // loop forever.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "CarGame.slnx"))) root = Path.GetDirectoryName(root)!;
        var folder = Path.Combine(root, "src", "Game", "Cars", "Bugatti", "Data");
        var output = Path.Combine(_world.DataDirectory, "Bugatti.car.json");
        Assert.True(CarDataImport.ImportToFile(folder, output));
        var shipped = Path.Combine(root, "src", "Game", "Cars", "Bugatti", "Bugatti.car.json");
        // The text must match exactly, so a change to the car data, the import or the JSON layout
        // also means building the shipped file again.
        Assert.Equal(File.ReadAllText(shipped), File.ReadAllText(output));
        var data = CarTemplateData.Load(output)!;
        Assert.Equal(1900, data.Car.mass);
        Assert.Equal(8, data.Gearbox.ratios.Length);
        Assert.Equal(6800, data.Engine.maxRpm);
        Assert.Equal(1600, data.Engine.powerCurve.Max(p => p.Y));
    }

    [Theory]
    [InlineData("car.ini", "TOTALMASS=0\nINERTIA=1.8,1.2,4.2\nDRIVEREYES=0,1,0\n", "car.ini:1: 'totalmass' = 0 must be above 0")]
    [InlineData("power.lut", "; nothing\n", "engine.ini:2: the power table has no 'rpm|power' points")]
    [InlineData("drivetrain.ini", "COUNT=2\nGEAR_R=3.3\nGEAR_1=3.1\nGEAR_2=0.0\nFINAL=4.1\nINERTIA=0.03\nMAX_TORQUE=500\n", "drivetrain.ini:4: 'gear_2' = 0 must be above 0")]
    [InlineData("drivetrain.ini", "COUNT=12\nGEAR_R=3.3\nGEAR_1=3.1\nGEAR_2=2\nGEAR_3=1.6\nGEAR_4=1.3\nGEAR_5=1.1\nGEAR_6=1\nGEAR_7=0.9\nGEAR_8=0.8\nFINAL=4.1\nINERTIA=0.03\nMAX_TORQUE=500\n", "drivetrain.ini:1: 'count' = 12 but 4 of gear_1 .. gear_12 are not given")]
    [InlineData("brakes.ini", "MAX_TORQUE=3000\nFRONT_SHARE=1.65\nHANDBRAKE_TORQUE=1500\n", "brakes.ini:2: 'front_share' = 1.65 must be a share from 0 to 1")]
    [InlineData("engine.ini", "POWER_CURVE=power.lut\nINERTIA=0.12\nMINIMUM=850\n", "engine.ini:0: 'limiter' is missing")]
    [InlineData("suspensions.ini", "CG_LOCATION=-0.2\n", "suspensions.ini:1: 'cg_location' = -0.2 must be a share from 0 to 1")]
    public void AnImportedCarOutOfRangeIsRefusedWithFileAndLineAndNothingWritten(string file, string text, string expected)
    {
        WriteSample();
        Write(file, text);
        var output = Path.Combine(_world.DataDirectory, "out.car.json");

        Assert.False(CarDataImport.ImportToFile(_folder, output));

        // Contains rather than Single, so the faulty file may cause further errors beside the
        // expected one.
        Assert.Contains(_world.Errors, e => e.StartsWith(Path.Combine(_folder, expected), StringComparison.Ordinal));
        Assert.False(File.Exists(output));
    }

    [Fact]
    public void TheSampleCarPassesTheRangesAndIsWrittenThroughAFreshTemporary()
    {
        WriteSample();
        var output = Path.Combine(_world.DataDirectory, "out.car.json");
        var victim = Path.Combine(_world.DataDirectory, "victim.txt");
        File.WriteAllText(victim, "precious");
        // The obvious temporary name already exists as a link to another file. Writing through it
        // would overwrite that file, so the import has to write by way of a file it creates
        // itself, and "precious" must survive.
        File.CreateSymbolicLink(output + ".tmp", victim);

        Assert.True(CarDataImport.ImportToFile(_folder, output), string.Join("\n", _world.Errors));

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(1450, CarTemplateData.Load(output)!.Car.mass);
    }

    [UnixFact]
    public void ANamedPipeAsACarDataFileIsRefusedInsteadOfWaitedOn()
    {
        WriteSample();
        var brakes = Path.Combine(_folder, "brakes.ini");
        // mkfifo fails if the name is taken, so the plain file has to go first. Opening a pipe
        // that nobody writes to would block, which is why the import must look at the kind of file
        // before it reads.
        File.Delete(brakes);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", brakes)) mkfifo.WaitForExit();

        Assert.False(CarDataImport.ImportToFile(_folder, Path.Combine(_world.DataDirectory, "out.car.json")));

        Assert.Contains(_world.Errors, e => e.Contains(brakes + ":0: is not a plain file", StringComparison.Ordinal));
    }
}

/// <summary>
/// Compares the numbers written in BugattiData with those computed from the shipped car data, so
/// the two sources cannot drift apart unnoticed.
/// </summary>
public sealed class BugattiCarDataTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheShippedCarDataGivesTheBugattisNumbers()
    {
        var built = new Quillmar.Vehicles.Bugatti.BugattiData();
        var imported = Quillmar.CarData.BugattiCarData.Load();
        // Checked first, because a failed import should show up as its logged error and not as a
        // row of differing numbers.
        Assert.Empty(_world.Errors);
        Assert.Equal(built.Mass, imported.Mass);
        Assert.Equal(built.MaxRpm, imported.MaxRpm);
        Assert.Equal(built.IdleRpm, imported.IdleRpm);
        Assert.Equal(built.MaxTorqueKgfm, imported.MaxTorqueKgfm, 3);
        Assert.Equal(built.Ratios, imported.Ratios);
        Assert.Equal(built.FinalRatio, imported.FinalRatio);
        Assert.Equal(built.ReverseRatio, imported.ReverseRatio);
        Assert.Equal(built.ShiftTime, imported.ShiftTime, 3);
        // Precision 0 rounds both sides to whole numbers before comparing, so a fraction left over
        // from splitting the torque between the axles does not count.
        Assert.Equal(built.FrontBrakeTorque, imported.FrontBrakeTorque, 0);
        Assert.Equal(built.RearBrakeTorque, imported.RearBrakeTorque, 0);
        Assert.Equal(built.HandBrakeTorque, imported.HandBrakeTorque);
        Assert.Equal(built.TorqueCurve.Length, imported.TorqueCurve.Length);
        for (int i = 0; i < built.TorqueCurve.Length; i++)
        {
            // Shares agree to two decimals only: 0.231 and 0.234 both round to 0.23 and pass. The
            // lengths are compared beforehand, so the index is valid in both tables.
            Assert.Equal(built.TorqueCurve[i].rpmShare, imported.TorqueCurve[i].rpmShare, 2);
            Assert.Equal(built.TorqueCurve[i].torqueShare, imported.TorqueCurve[i].torqueShare, 2);
        }
    }

    [Fact]
    public void RecordsThatMakeNoCarLeaveTheNumbersAlone()
    {
        var start = new Quillmar.Vehicles.Bugatti.BugattiData();
        var result = Quillmar.CarData.BugattiCarData.Apply(new CarTemplateData(), start);
        // The very same instance must come back, not an equal copy, and the refusal is logged
        // exactly once.
        Assert.Same(start, result);
        Assert.Single(_world.Errors);
    }
}
