/*
 * Judges an imported car's values and gathers a message for each problem. Check walks the five
 * records in turn, sending most values through Positive, NotNegative or Share. A failed test goes
 * through At, which looks the key up again to learn its file and line, so the reader must be on
 * the folder the data came from. CarDataImport.ImportToFile writes the template only when the list
 * is empty.
 */
using System.Globalization;

namespace Quillmar.Vehicles;

/// <summary>
/// The ranges an imported car must keep before it is written as a template: a mass, inertias, a limiter and gear
/// ratios above zero, shares within 0..1, a power table with points, and one ratio for every gear counted. Each
/// value out of range gives one message naming its file and line.
/// </summary>
public static class CarDataLimits
{
    /// <summary>
    /// Goes on after a problem, so one run reports them all. Outside the gears, values are judged
    /// rather than presence: an absent change_up_time that leaves 0 adds no message.
    /// </summary>
    public static List<string> Check(CarTemplateData data, ConfigReader reader)
    {
        var problems = new List<string>();
        var e = data.Engine;
        Positive(problems, reader, CarDataImport.EngineFile, "inertia", e.inertia);
        Positive(problems, reader, CarDataImport.EngineFile, "limiter", e.maxRpm);
        // With a limiter of 7000, a minimum of 6999 passes and 7000 does not. A limiter of 0 is
        // reported here as well as above.
        if (e.idleRpm < 0 || e.idleRpm >= e.maxRpm)
            problems.Add(At(reader, CarDataImport.EngineFile, "minimum", $"'minimum' = {Text(e.idleRpm)} must be at least 0 and below the limiter ({Text(e.maxRpm)})"));
        if (e.powerCurve is not { Length: > 0 })
            problems.Add(At(reader, CarDataImport.EngineFile, "power_curve", "the power table has no 'rpm|power' points"));

        var b = data.Brakes;
        NotNegative(problems, reader, CarDataImport.BrakesFile, "max_torque", b.maxTorque);
        Share(problems, reader, CarDataImport.BrakesFile, "front_share", b.frontBias);
        NotNegative(problems, reader, CarDataImport.BrakesFile, "handbrake_torque", b.handBrakeTorque);

        var c = data.Car;
        Positive(problems, reader, CarDataImport.CarFile, "totalmass", c.mass);
        if (!(c.inertia.X > 0f && c.inertia.Y > 0f && c.inertia.Z > 0f))
            problems.Add(At(reader, CarDataImport.CarFile, "inertia", $"'inertia' = {Text(c.inertia.X)},{Text(c.inertia.Y)},{Text(c.inertia.Z)} must be above 0 on every axis"));
        Share(problems, reader, CarDataImport.SuspensionsFile, "cg_location", c.frontWeightBias);

        var g = data.Gearbox;
        Positive(problems, reader, CarDataImport.DrivetrainFile, "inertia", g.inertia);
        Positive(problems, reader, CarDataImport.DrivetrainFile, "final", g.final);
        Positive(problems, reader, CarDataImport.DrivetrainFile, "gear_r", g.reverse);
        // Null ratios count as no gears, giving the message below instead of an exception.
        var ratios = g.ratios ?? [];
        if (ratios.Length == 0)
            problems.Add(At(reader, CarDataImport.DrivetrainFile, "count", "'count' = 0: a gearbox needs at least one forward gear"));
        int missing = 0;
        for (int i = 0; i < ratios.Length; i++)
        {
            string key = string.Format(CultureInfo.InvariantCulture, "gear_{0}", i + 1);
            // Keys count from 1, so ratios[0] is gear_1. Absent gears are only counted here: with
            // 'count' = 6 and gear_5 and gear_6 absent, one message reports 2 missing. A gear
            // given as 0 gets its own message.
            if (reader.Find(CarDataImport.DrivetrainFile, key, out _, out _) is null) missing++;
            else Positive(problems, reader, CarDataImport.DrivetrainFile, key, ratios[i]);
        }
        if (missing > 0)
            problems.Add(At(reader, CarDataImport.DrivetrainFile, "count",
                $"'count' = {Text(ratios.Length)} but {Text(missing)} of gear_1 .. gear_{Text(ratios.Length)} are not given"));
        NotNegative(problems, reader, CarDataImport.DrivetrainFile, "change_up_time", g.upTime);
        NotNegative(problems, reader, CarDataImport.DrivetrainFile, "change_dn_time", g.downTime);

        // This is the clutch's max_torque; unlike the brakes' key of the same name, it may not be
        // 0.
        Positive(problems, reader, CarDataImport.DrivetrainFile, "max_torque", data.Clutch.maxTorque);
        return problems;
    }

    private static void Positive(List<string> problems, ConfigReader reader, string file, string key, float value)
    {
        // The negated test also catches NaN, for which value <= 0 would be false.
        if (!(value > 0f)) problems.Add(At(reader, file, key, $"'{key}' = {Text(value)} must be above 0"));
    }

    private static void NotNegative(List<string> problems, ConfigReader reader, string file, string key, float value)
    {
        if (!(value >= 0f)) problems.Add(At(reader, file, key, $"'{key}' = {Text(value)} must not be below 0"));
    }

    private static void Share(List<string> problems, ConfigReader reader, string file, string key, float value)
    {
        if (!(value >= 0f && value <= 1f)) problems.Add(At(reader, file, key, $"'{key}' = {Text(value)} must be a share from 0 to 1"));
    }

    // "file:line: message"; a key that is missing stands at line 0 and says so.
    private static string At(ConfigReader reader, string file, string key, string message)
    {
        // Find sets the path even when the key is absent, so both messages can name the file.
        bool found = reader.Find(file, key, out string path, out int line) is not null;
        return found ? $"{path}:{line}: {message}" : $"{path}:0: '{key}' is missing ({message})";
    }

    /// <summary>
    /// Invariant culture keeps the decimal point on every machine: 0.35, not 0,35.
    /// </summary>
    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
