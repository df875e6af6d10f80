using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quillmar.Vehicles.Garage;

namespace Quillmar.Vehicles.Network;

/// <summary>The server's check of a client's car request: what comes back is safe to hand to every peer.</summary>
public static partial class PlayerVehicleRequest
{
    /// <summary>Mods JSON longer than this (UTF-8 bytes) is not sent or accepted: far above any real car's mods.</summary>
    public const int MaxModsBytes = 16 * 1024;

    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", RegexOptions.CultureInvariant)]
    private static partial Regex PurchaseId();

    /// <summary>Empty, or a 36-character lower-case GUID.</summary>
    public static bool IsPurchaseId(string? text) => string.IsNullOrEmpty(text) || PurchaseId().IsMatch(text);

    /// <summary>
    /// Checks a request. A bad purchase id refuses it (false); an unknown car becomes the first catalogue car with no
    /// purchase id and no mods; mods that are too long or not a JSON object are dropped (the car keeps its defaults).
    /// </summary>
    public static bool TryValidate(ref PlayerVehicleInstancer.AddPlayerVehicleMessage message, VehicleCollection catalogue, string sender, out string? problem)
    {
        problem = null;
        if (!IsPurchaseId(message.instanceId))
        {
            problem = $"{sender} asked for a car with a malformed purchase id; no car was made.";
            return false;
        }
        if (catalogue.Find(message.id) is null)
        {
            problem = $"{sender} asked for the unknown car '{Shorten(message.id)}'; it gets the first catalogue car.";
            message.id = catalogue.Vehicles.Count > 0 ? catalogue.Vehicles[0].Id : "";
            message.instanceId = "";
            message.data = "";
            return true;
        }
        if (!IsModsObject(message.data, out var why))
        {
            problem = $"{sender} sent mods that {why}; its car keeps its default mods.";
            message.data = "";
        }
        return true;
    }

    /// <summary>Empty, or a JSON object of at most <see cref="MaxModsBytes"/>.</summary>
    public static bool IsModsObject(string? data, out string why)
    {
        why = "";
        if (string.IsNullOrEmpty(data)) return true;
        if (Encoding.UTF8.GetByteCount(data) > MaxModsBytes) { why = $"are longer than {MaxModsBytes} bytes"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(data, new JsonDocumentOptions { MaxDepth = 32 });
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return true;
            why = "are not a JSON object";
        }
        catch (JsonException) { why = "are not valid JSON"; }
        return false;
    }

    private static string Shorten(string? text) => text is null ? "" : text.Length <= 40 ? text : text[..40] + "...";
}
