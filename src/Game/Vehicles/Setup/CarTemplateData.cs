using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quillmar.Vehicles;

/// <summary>
/// A car template's data file: the five records of an imported car, written as compact JSON
/// ("engine", "brakes", "car", "gearbox", "clutch").
/// </summary>
public sealed class CarTemplateData
{
    [JsonPropertyName("engine")] public CarWizard.EngineData Engine { get; set; } = new();
    [JsonPropertyName("brakes")] public CarWizard.BrakesData Brakes { get; set; } = new();
    [JsonPropertyName("car")] public CarWizard.CarData Car { get; set; } = new();
    [JsonPropertyName("gearbox")] public CarWizard.GearboxData Gearbox { get; set; } = new();
    [JsonPropertyName("clutch")] public CarWizard.ClutchData Clutch { get; set; } = new();

    /// <summary>The records of a wizard, copied.</summary>
    public static CarTemplateData From(CarWizard wizard) => new()
    {
        Engine = wizard.Engine.Copy(),
        Brakes = wizard.Brakes.Copy(),
        Car = wizard.Car.Copy(),
        Gearbox = wizard.Gearbox.Copy(),
        Clutch = wizard.Clutch.Copy(),
    };

    /// <summary>Puts these records on a wizard.</summary>
    public void ApplyTo(CarWizard wizard)
    {
        wizard.Engine = Engine.Copy();
        wizard.Brakes = Brakes.Copy();
        wizard.Car = Car.Copy();
        wizard.Gearbox = Gearbox.Copy();
        wizard.Clutch = Clutch.Copy();
    }

    /// <summary>Writes the file whole or not at all (a fresh temporary, flushed, is renamed over the old one).</summary>
    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.DeleteOrphans(full);
        AtomicFile.WriteAllText(full, Json.Serialize(this));
    }

    /// <summary>Reads a template data file; a missing or damaged file logs one error naming it and gives null.</summary>
    public static CarTemplateData? Load(string path)
    {
        try
        {
            var data = Json.Deserialize<CarTemplateData>(File.ReadAllText(path));
            if (data is null) Log.Error($"Car template data '{path}' is empty.");
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"Car template data '{path}' could not be read: {e.Message}");
            return null;
        }
    }
}
