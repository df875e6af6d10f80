/*
 * Collects actions, bindings and control schemes in three JSON arrays and turns them into a
 * description that the input loader can parse. The adding methods return the same builder, so a
 * test chains them and ends with Json for the text or Enabled for a live asset. Nothing is checked
 * on the way, which lets a test bind an action that does not exist. Reading the result leaves the
 * arrays untouched, so one builder can produce several assets.
 */
using System.Text.Json.Nodes;
using Platform.Input.Actions;

namespace Platform.Tests.Input;

/// <summary>Writes a one-map action description for a test, in the same JSON form the game ships.</summary>
internal sealed class AssetJson
{
    private readonly JsonArray _actions = new();
    private readonly JsonArray _bindings = new();
    private readonly JsonArray _schemes = new();

    public string MapName { get; init; } = "Test";

    /// <summary>
    /// The defaults describe an action read as a float; tests that read a Vector2 pass "Vector2" as
    /// expected.
    /// </summary>
    public AssetJson Action(string name, string type = "Value", string expected = "Axis", string processors = "", string interactions = "", bool initialStateCheck = true)
    {
        _actions.Add(new JsonObject
        {
            ["name"] = name,
            ["type"] = type,
            ["id"] = Guid.NewGuid().ToString(),
            ["expectedControlType"] = expected,
            ["processors"] = processors,
            ["interactions"] = interactions,
            ["initialStateCheck"] = initialStateCheck,
        });
        return this;
    }

    public AssetJson Bind(string action, string path, string processors = "", string interactions = "", string groups = "")
    {
        _bindings.Add(Binding("", path, action, processors, interactions, groups, false, false));
        return this;
    }

    /// <summary>A composite of the given kind ("1DAxis(...)" or "2DVector(...)") followed by its parts.</summary>
    public AssetJson Composite(string action, string kind, string processors, params (string part, string path)[] parts)
    {
        _bindings.Add(Binding("Composite", kind, action, processors, "", "", true, false));
        // A part names its action but not its composite, so only its place after the composite's
        // entry ties the two together.
        foreach (var (part, path) in parts) _bindings.Add(Binding(part, path, action, "", "", "", false, true));
        return this;
    }

    public AssetJson Scheme(string name, string devicePath)
    {
        // The group equals the scheme name, so a binding joins the scheme by passing that name as
        // its groups.
        _schemes.Add(new JsonObject
        {
            ["name"] = name,
            ["bindingGroup"] = name,
            ["devices"] = new JsonArray(new JsonObject { ["devicePath"] = devicePath, ["isOptional"] = false, ["isOR"] = false }),
        });
        return this;
    }

    private static JsonObject Binding(string name, string path, string action, string processors, string interactions, string groups, bool composite, bool part) => new()
    {
        ["name"] = name,
        ["id"] = Guid.NewGuid().ToString(),
        ["path"] = path,
        ["interactions"] = interactions,
        ["processors"] = processors,
        ["groups"] = groups,
        ["action"] = action,
        ["isComposite"] = composite,
        ["isPartOfComposite"] = part,
    };

    /// <summary>
    /// A JSON node can have only one parent, so the arrays are cloned; without that, a second read
    /// would throw. Each read gives the map a new id, while action and binding ids keep the value
    /// they got when added.
    /// </summary>
    public string Json => new JsonObject
    {
        ["name"] = "TestActions",
        ["maps"] = new JsonArray(new JsonObject
        {
            ["name"] = MapName,
            ["id"] = Guid.NewGuid().ToString(),
            ["actions"] = _actions.DeepClone(),
            ["bindings"] = _bindings.DeepClone(),
        }),
        ["controlSchemes"] = _schemes.DeepClone(),
    }.ToJsonString();

    /// <summary>The asset built from this description, with every action enabled.</summary>
    public InputActionAsset Enabled()
    {
        // Parses afresh on each call, so two calls give two separate assets whose actions have the
        // same ids.
        var asset = InputActionAsset.FromJson(Json);
        asset.Enable();
        return asset;
    }
}
