using System.Globalization;

namespace Quillmar.Vehicles;

/// <summary>
/// Imports a car-data folder ("engine.ini", "brakes.ini", "car.ini", "suspensions.ini", "drivetrain.ini" and
/// the look-up table that "power_curve" names) into the five records of a car template. The import is whole
/// or nothing: a value that does not parse stops it with one error naming file and line, and then no record
/// changes and no file is written.
/// </summary>
public static class CarDataImport
{
    public const string EngineFile = "engine.ini";
    public const string BrakesFile = "brakes.ini";
    public const string CarFile = "car.ini";
    public const string SuspensionsFile = "suspensions.ini";
    public const string DrivetrainFile = "drivetrain.ini";

    /// <summary>More forward gears than this is a damaged file, not a gearbox.</summary>
    internal const int MaxGears = 32;

    /// <summary>Reads a folder into records that start as copies of <paramref name="start"/> (fields the import does not fill keep their values).</summary>
    public static bool TryRead(string folderPath, CarTemplateData? start, out CarTemplateData result)
    {
        result = start is null ? new CarTemplateData() : Copy(start);
        if (string.IsNullOrWhiteSpace(folderPath) || !Directory.Exists(folderPath))
        {
            Log.Error($"Car-data folder not found: {folderPath}");
            return false;
        }
        var reader = new ConfigReader(folderPath);
        try
        {
            foreach (var name in new[] { EngineFile, BrakesFile, CarFile, SuspensionsFile, DrivetrainFile })
                RequirePlainFile(Path.Combine(folderPath, name));
            var engine = result.Engine.Copy();
            engine.inertia = reader.Read<float>(EngineFile, "inertia");
            engine.maxRpm = reader.Read<int>(EngineFile, "limiter");
            engine.idleRpm = reader.Read<int>(EngineFile, "minimum");
            var table = reader.Find(EngineFile, "power_curve", out string enginePath, out int line);
            if (table is null)
                throw new CarDataFormatException(enginePath, 0, "there is no 'power_curve' naming the power table");
            if (!IsFileInFolder(folderPath, table))
                throw new CarDataFormatException(enginePath, line,
                    $"'power_curve' = '{table}' must name a file inside the car-data folder (no path, no \"..\")");
            RequirePlainFile(Path.Combine(folderPath, table));
            engine.powerCurve = reader.ReadLut(table)
                ?? throw new CarDataFormatException(Path.Combine(folderPath, table), 0, "the power table could not be read");

            var brakes = result.Brakes.Copy();
            brakes.maxTorque = reader.Read<int>(BrakesFile, "max_torque");
            brakes.frontBias = reader.Read<float>(BrakesFile, "front_share");
            brakes.handBrakeTorque = reader.Read<float>(BrakesFile, "handbrake_torque");

            var car = result.Car.Copy();
            car.mass = reader.Read<int>(CarFile, "totalmass");
            car.inertia = reader.ReadVectorStrict(CarFile, "inertia");
            car.driverEyes = reader.ReadVectorStrict(CarFile, "drivereyes");
            car.frontWeightBias = reader.Read<float>(SuspensionsFile, "cg_location");

            var gearbox = result.Gearbox.Copy();
            gearbox.inertia = reader.Read<float>(DrivetrainFile, "inertia");
            gearbox.final = reader.Read<float>(DrivetrainFile, "final");
            gearbox.reverse = reader.Read<float>(DrivetrainFile, "gear_r");
            int count = reader.Read<int>(DrivetrainFile, "count");
            if (count < 0 || count > MaxGears)
            {
                reader.Find(DrivetrainFile, "count", out string path, out int countLine);
                throw new CarDataFormatException(path, countLine, $"'count' = {count} is not a number of gears (0 to {MaxGears})");
            }
            var ratios = new float[count];
            for (int i = 0; i < count; i++)
                ratios[i] = reader.Read<float>(DrivetrainFile, string.Format(CultureInfo.InvariantCulture, "gear_{0}", i + 1));
            gearbox.ratios = ratios;
            gearbox.upTime = reader.Read<int>(DrivetrainFile, "change_up_time");
            gearbox.downTime = reader.Read<int>(DrivetrainFile, "change_dn_time");

            var clutch = result.Clutch.Copy();
            clutch.maxTorque = reader.Read<int>(DrivetrainFile, "max_torque");

            result.Engine = engine;
            result.Brakes = brakes;
            result.Car = car;
            result.Gearbox = gearbox;
            result.Clutch = clutch;
            return true;
        }
        catch (CarDataFormatException e)
        {
            Log.Error("Car-data import stopped, nothing was changed: " + e.Message);
            result = start is null ? new CarTemplateData() : Copy(start);
            return false;
        }
    }

    /// <summary>Imports a folder into a wizard's records; on failure they stay as they were.</summary>
    public static bool Import(string folderPath, CarWizard wizard)
    {
        ArgumentNullException.ThrowIfNull(wizard);
        if (!TryRead(folderPath, CarTemplateData.From(wizard), out var data)) return false;
        data.ApplyTo(wizard);
        return true;
    }

    /// <summary>Imports a folder into a car template data file; returns whether it was written.</summary>
    public static bool ImportToFile(string folderPath, string outputPath)
    {
        if (!TryRead(folderPath, null, out var data)) return false;
        // A template is a car someone will drive: zeros left by missing keys, or values out of range, are refused.
        var problems = CarDataLimits.Check(data, new ConfigReader(folderPath));
        if (problems.Count > 0)
        {
            foreach (var problem in problems) Log.Error(problem);
            Log.Error($"Car-data import stopped, nothing was written: {problems.Count} value(s) out of range.");
            return false;
        }
        try
        {
            data.Save(outputPath);
            Log.Info($"Car template data written: {outputPath}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Car template data '{outputPath}' could not be written: {e.Message}");
            return false;
        }
    }

    // A pipe or a device would block the reader for ever (or never end): refuse it by name.
    private static void RequirePlainFile(string path)
    {
        if (File.Exists(path) && !FileKind.IsRegularFile(path))
            throw new CarDataFormatException(path, 0, "is not a plain file (a pipe, device or socket cannot be read as car data)");
    }

    /// <summary>Whether a name from a car-data file is a plain file name whose file lies in the folder itself.</summary>
    internal static bool IsFileInFolder(string folderPath, string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains("..", StringComparison.Ordinal)) return false;
        if (name.IndexOfAny(new[] { '/', '\\', ':' }) >= 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        if (Path.IsPathRooted(name) || Path.GetFileName(name) != name) return false;
        var folder = Path.GetFullPath(folderPath).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        var full = Path.GetFullPath(Path.Combine(folder, name));
        if (!string.Equals(Path.GetDirectoryName(full), folder, StringComparison.Ordinal)) return false;
        // A link in the folder could still lead out of it.
        var info = new FileInfo(full);
        return !info.Exists || info.LinkTarget is null;
    }

    private static CarTemplateData Copy(CarTemplateData d) => new()
    {
        Engine = d.Engine.Copy(),
        Brakes = d.Brakes.Copy(),
        Car = d.Car.Copy(),
        Gearbox = d.Gearbox.Copy(),
        Clutch = d.Clutch.Copy(),
    };
}
