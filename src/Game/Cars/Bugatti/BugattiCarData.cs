using System.Text.Json;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Bugatti;

namespace Quillmar.CarData;

/// <summary>
/// The Bugatti's numbers as imported from its car-data folder ("import-car Cars/Bugatti/Data ..."):
/// the template data file ships inside the game and fills a <see cref="BugattiData"/>.
/// </summary>
public static class BugattiCarData
{
    internal const string Resource = "Quillmar.CarData.Bugatti.car.json";

    /// <summary>The shipped data on top of the given numbers; a damaged file logs one error and gives the numbers unchanged.</summary>
    public static BugattiData Load(BugattiData? baseline = null)
    {
        var start = baseline ?? new BugattiData();
        using var stream = typeof(BugattiCarData).Assembly.GetManifestResourceStream(Resource);
        if (stream is null)
        {
            Log.Error($"Car template data '{Resource}' is missing from the game.");
            return start;
        }
        try
        {
            using var reader = new StreamReader(stream);
            var data = Json.Deserialize<CarTemplateData>(reader.ReadToEnd());
            return data is null ? start : Apply(data, start);
        }
        catch (JsonException e)
        {
            Log.Error($"Car template data '{Resource}' could not be read: {e.Message}");
            return start;
        }
    }

    /// <summary>Imported records onto the Bugatti's numbers; records that make no car (no gears, no curve, no mass) leave them as they were.</summary>
    public static BugattiData Apply(CarTemplateData data, BugattiData start)
    {
        var e = data.Engine;
        var g = data.Gearbox;
        if (data.Car.mass <= 0 || e.maxRpm <= e.idleRpm || e.powerCurve.Length < 2 || g.ratios.Length == 0 || g.final <= 0f)
        {
            Log.Error("Car template data of the Bugatti makes no car (mass, rpm range, power curve, gears or final drive missing); using the built-in numbers.");
            return start;
        }
        int peak = 0;
        foreach (var p in e.powerCurve) peak = Math.Max(peak, p.Y);
        if (peak <= 0)
        {
            Log.Error("Car template data of the Bugatti has a power curve without torque; using the built-in numbers.");
            return start;
        }
        var curve = new (float rpmShare, float torqueShare)[e.powerCurve.Length];
        for (int i = 0; i < curve.Length; i++)
            curve[i] = (e.powerCurve[i].X / (float)e.maxRpm, e.powerCurve[i].Y / (float)peak);
        float total = data.Brakes.maxTorque;
        float front = Math.Clamp(data.Brakes.frontBias, 0f, 1f);
        return start with
        {
            Mass = data.Car.mass,
            MaxRpm = e.maxRpm,
            IdleRpm = e.idleRpm,
            EngineInertia = e.inertia > 0f ? e.inertia : start.EngineInertia,
            MaxTorqueKgfm = peak / 9.80665f,
            TorqueCurve = curve,
            Ratios = (float[])g.ratios.Clone(),
            ReverseRatio = g.reverse > 0f ? g.reverse : start.ReverseRatio,
            FinalRatio = g.final,
            ShiftTime = g.upTime > 0 ? g.upTime / 1000f : start.ShiftTime,
            FrontBrakeTorque = total > 0f ? total * front * 0.5f : start.FrontBrakeTorque,
            RearBrakeTorque = total > 0f ? total * (1f - front) * 0.5f : start.RearBrakeTorque,
            HandBrakeTorque = data.Brakes.handBrakeTorque > 0f ? data.Brakes.handBrakeTorque : start.HandBrakeTorque,
        };
    }
}
