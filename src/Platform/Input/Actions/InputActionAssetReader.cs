/*
 * Turns the JSON text of an action description into a filled InputActionAsset. Read parses the
 * text and walks the maps, each with its actions first and then its bindings, and after them the
 * control schemes; the small helpers at the end fetch single members and check their JSON kind. A
 * broken rule throws FormatError from any depth and Read answers it with an empty asset, while a
 * binding whose action is not found only adds a warning. Once maps and schemes are read, Read logs
 * the warnings and calls Build on each action.
 */
using Platform.Core;
using System.Text.Json;

namespace Platform.Input.Actions;

/// <summary>Reads the JSON action description into an asset.</summary>
internal static class InputActionAssetReader
{
    /// <summary>
    /// Marks valid JSON that breaks the description's own rules. Read catches it beside
    /// JsonException; other exception types pass through to the caller.
    /// </summary>
    private sealed class FormatError(string message) : Exception(message);

    public static InputActionAsset Read(string json, string? source)
    {
        // Until the asset's name has been read, an error can be labelled only by source or by this
        // general text.
        string label = source ?? "input actions";
        try
        {
            // Elements are usable only until their document is disposed, so all reading happens
            // inside this block; the asset keeps strings and values, not elements.
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatError("the description is not a JSON object");
            var name = OptionalString(root, "name", source ?? "");
            label = source ?? name;
            var asset = new InputActionAsset(name);
            // Warnings wait here until maps and schemes have been read, so a description that
            // fails later logs its error alone.
            var warnings = new List<string>();
            foreach (var map in Array(root, "maps")) ReadMap(asset, map, warnings);
            foreach (var scheme in Array(root, "controlSchemes")) asset.AddControlScheme(ReadScheme(scheme));
            foreach (var warning in warnings) Log.Warning($"Input actions '{label}': {warning}.");
            // Build comes last, when ReadMap has already handed each action its bindings.
            foreach (var action in asset) action.Build();
            return asset;
        }
        catch (Exception e) when (e is JsonException or FormatError)
        {
            Log.Error($"Input actions '{label}' could not be read: {e.Message}. No actions were loaded from it.");
            // The asset filled so far is dropped, so a fault in the last map also discards the
            // maps before it.
            return new InputActionAsset(source ?? "");
        }
    }

    /// <summary>
    /// Actions are read before bindings because a binding finds its action through Lookup, which
    /// sees only what AddAction has put in the map.
    /// </summary>
    private static void ReadMap(InputActionAsset asset, JsonElement element, List<string> warnings)
    {
        RequireObject(element, "a map");
        var name = RequiredString(element, "name", "a map");
        // The lookup ignores case, so "Player" and "player" clash.
        if (asset.FindActionMap(name) is not null) throw new FormatError($"there are two maps named '{name}'");
        var map = new InputActionMap(asset, name, ReadId(element, $"map '{name}'"));
        foreach (var a in Array(element, "actions"))
        {
            RequireObject(a, $"an action of map '{name}'");
            var actionName = RequiredString(a, "name", $"an action of map '{name}'");
            if (map.Lookup(actionName) is not null) throw new FormatError($"map '{name}' has two actions named '{actionName}'");
            var typeText = OptionalString(a, "type", nameof(InputActionType.Value));
            // TryParse also accepts numbers, so "7" parses without complaint; IsDefined is what
            // turns it away.
            if (!Enum.TryParse<InputActionType>(typeText, true, out var type) || !Enum.IsDefined(type))
                throw new FormatError($"action '{actionName}' has an unknown type '{typeText}'");
            map.AddAction(new InputAction(map, actionName, ReadId(a, $"action '{actionName}'"), type,
                OptionalString(a, "expectedControlType", ""),
                OptionalString(a, "processors", ""),
                OptionalString(a, "interactions", ""),
                OptionalBool(a, "initialStateCheck")));
        }

        // The action of the composite whose parts are being read, or null. A composite for "Move"
        // sets it, the parts that follow go to "Move" whatever their own "action" says, and the
        // next plain binding clears it.
        InputAction? compositeAction = null;
        foreach (var b in Array(element, "bindings"))
        {
            RequireObject(b, $"a binding of map '{name}'");
            var binding = new InputBinding
            {
                Name = OptionalString(b, "name", ""),
                Id = ReadId(b, $"a binding of map '{name}'"),
                Path = OptionalString(b, "path", ""),
                Interactions = OptionalString(b, "interactions", ""),
                Processors = OptionalString(b, "processors", ""),
                Groups = OptionalString(b, "groups", ""),
                Action = OptionalString(b, "action", ""),
                IsComposite = OptionalBool(b, "isComposite"),
                IsPartOfComposite = OptionalBool(b, "isPartOfComposite"),
            };
            // The map lists the binding even when no action is found for it below.
            map.AddBinding(binding);
            // A composite's parts go to the composite's action.
            var target = binding.IsPartOfComposite ? compositeAction : map.Lookup(binding.Action ?? "");
            // A part leaves the remembered action in place for the next part. A composite of an
            // unknown action stores null, so each of its parts is warned about too.
            if (!binding.IsPartOfComposite) compositeAction = binding.IsComposite ? target : null;
            if (target is null)
            {
                warnings.Add(binding.IsPartOfComposite
                    ? $"part '{binding.Name}' ({binding.Path}) of map '{name}' follows no composite of a known action"
                    : $"binding '{binding.Path}' of map '{name}' is for an unknown action '{binding.Action}'");
                continue;
            }
            target.AddBinding(binding);
        }
        asset.AddMap(map);
    }

    private static InputControlScheme ReadScheme(JsonElement element)
    {
        RequireObject(element, "a control scheme");
        var name = RequiredString(element, "name", "a control scheme");
        var devices = new List<string>();
        foreach (var d in Array(element, "devices"))
        {
            RequireObject(d, $"a device of control scheme '{name}'");
            devices.Add(RequiredString(d, "devicePath", $"a device of control scheme '{name}'"));
        }
        // A scheme without "bindingGroup" uses its own name as the group; an empty text is kept as
        // it is.
        return new InputControlScheme(name, OptionalString(element, "bindingGroup", name), devices);
    }

    /// <summary>
    /// Has to run before a member is read: TryGetProperty throws InvalidOperationException on
    /// anything but an object, and Read does not catch that type.
    /// </summary>
    private static void RequireObject(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatError($"{what} is not a JSON object");
    }

    /// <summary>
    /// A missing or null list counts as empty, because the default enumerator yields nothing and
    /// the caller's loop does not run.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement e, string member)
    {
        if (!e.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null) return default;
        if (value.ValueKind != JsonValueKind.Array) throw new FormatError($"\"{member}\" is not a list");
        return value.EnumerateArray();
    }

    /// <summary>
    /// Missing, null and empty text all end in the same error, since the empty fallback makes them
    /// look alike.
    /// </summary>
    private static string RequiredString(JsonElement e, string member, string what)
    {
        var text = OptionalString(e, member, "");
        if (text.Length == 0) throw new FormatError($"{what} has no \"{member}\"");
        return text;
    }

    /// <summary>
    /// The fallback stands in for a missing or null member only; an empty text is returned as
    /// empty, and a number or other kind is an error.
    /// </summary>
    private static string OptionalString(JsonElement e, string member, string fallback)
    {
        if (!e.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null) return fallback;
        if (value.ValueKind != JsonValueKind.String) throw new FormatError($"\"{member}\" is not a text");
        return value.GetString() ?? fallback;
    }

    /// <summary>
    /// Missing and null mean false. Text such as "true" or a number such as 1 is refused, not
    /// converted.
    /// </summary>
    private static bool OptionalBool(JsonElement e, string member)
    {
        if (!e.TryGetProperty(member, out var value) || value.ValueKind == JsonValueKind.Null) return false;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatError($"\"{member}\" is not true or false"),
        };
    }

    /// <summary>
    /// Without an "id" a new GUID is made, so that id differs each time the same description is
    /// read.
    /// </summary>
    private static Guid ReadId(JsonElement e, string what)
    {
        var text = OptionalString(e, "id", "");
        if (text.Length == 0) return Guid.NewGuid();
        return Guid.TryParse(text, out var id) ? id : throw new FormatError($"the id '{text}' of {what} is not a GUID");
    }
}
