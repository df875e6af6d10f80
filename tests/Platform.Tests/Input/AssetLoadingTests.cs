/*
 * Checks how a JSON description is turned into an asset of maps, actions and bindings, how actions
 * and maps are then looked up, and what happens when the text is wrong. Most tests load the shared
 * Description, while the failing cases use short inline texts or AssetJson. Loading reports
 * problems through the log and not by throwing, so the tests read the errors and warnings that
 * TestWorld gathers. Lookups differ: they return null, or throw when the caller asks for that.
 */
using Platform.Input.Actions;
using Platform.Testing;

namespace Platform.Tests.Input;

public sealed class AssetLoadingTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Two maps both hold an action called Horn, which makes a bare name ambiguous. The Menu entry
    /// leaves out most optional fields, so loading it also exercises their defaults.
    /// </summary>
    private const string Description = """
        {
            "name": "Driving",
            "maps": [
                {
                    "name": "Car",
                    "id": "6f0e8f43-3f5b-4b38-9d3e-2f64f7a7c001",
                    "actions": [
                        { "name": "Steer", "type": "Value", "id": "6f0e8f43-3f5b-4b38-9d3e-2f64f7a7c002", "expectedControlType": "Axis", "processors": "", "interactions": "", "initialStateCheck": true },
                        { "name": "Horn", "type": "Button", "id": "6f0e8f43-3f5b-4b38-9d3e-2f64f7a7c003", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": false },
                        { "name": "Look", "type": "PassThrough", "id": "6f0e8f43-3f5b-4b38-9d3e-2f64f7a7c004", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": false }
                    ],
                    "bindings": [
                        { "name": "Keys", "id": "6f0e8f43-3f5b-4b38-9d3e-2f64f7a7c010", "path": "1DAxis", "interactions": "", "processors": "", "groups": "", "action": "Steer", "isComposite": true, "isPartOfComposite": false },
                        { "name": "negative", "id": "6f0e8f43-3f5b-4b38-9d3e-2f64f7a7c011", "path": "<Keyboard>/a", "interactions": "", "processors": "", "groups": "", "action": "Steer", "isComposite": false, "isPartOfComposite": true },
                        { "name": "positive", "id": "6f0e8f43-3f5b-4b38-9d3e-2f64f7a7c012", "path": "<Keyboard>/d", "interactions": "", "processors": "", "groups": "", "action": "Steer", "isComposite": false, "isPartOfComposite": true },
                        { "name": "", "id": "6f0e8f43-3f5b-4b38-9d3e-2f64f7a7c013", "path": "<Keyboard>/h", "interactions": "", "processors": "", "groups": "", "action": "Horn", "isComposite": false, "isPartOfComposite": false },
                        { "name": "", "id": "6f0e8f43-3f5b-4b38-9d3e-2f64f7a7c014", "path": "<Mouse>/delta", "interactions": "", "processors": "", "groups": "", "action": "Look", "isComposite": false, "isPartOfComposite": false }
                    ]
                },
                { "name": "Menu", "id": "6f0e8f43-3f5b-4b38-9d3e-2f64f7a7c020", "actions": [ { "name": "Horn", "type": "Button" } ], "bindings": [] }
            ],
            "controlSchemes": []
        }
        """;

    [Fact]
    public void TheDescriptionBecomesMapsActionsAndBindingsInOrder()
    {
        var asset = InputActionAsset.FromJson(Description);
        Assert.Equal("Driving", asset.Name);
        Assert.Equal(["Car", "Menu"], asset.ActionMaps.Select(m => m.Name));
        var car = asset.ActionMaps[0];
        Assert.Equal(Guid.Parse("6f0e8f43-3f5b-4b38-9d3e-2f64f7a7c001"), car.Id);
        Assert.Equal(["Steer", "Horn", "Look"], car.Actions.Select(a => a.Name));
        Assert.Equal([InputActionType.Value, InputActionType.Button, InputActionType.PassThrough], car.Actions.Select(a => a.Type));
        // Only Look expects a Vector2; Horn's empty control type counts as a single value.
        Assert.Equal([false, false, true], car.Actions.Select(a => a.IsVector));
        Assert.True(car.Actions[0].InitialStateCheck);
        Assert.Equal("Axis", car.Actions[0].ExpectedControlType);

        var steer = car.Actions[0].Bindings;
        // The composite's own entry counts as a binding, followed by its two parts in written
        // order.
        Assert.Equal(3, steer.Count);
        Assert.True(steer[0].IsComposite);
        Assert.Equal("1DAxis", steer[0].Path);
        Assert.Equal([("negative", "<Keyboard>/a"), ("positive", "<Keyboard>/d")], steer.Skip(1).Select(b => (b.Name!, b.Path!)));
        Assert.All(steer.Skip(1), b => Assert.True(b.IsPartOfComposite));
        // Steer has three, Horn and Look one each, and Menu none.
        Assert.Equal(5, asset.Bindings.Count());
        // Enumerating the asset walks the actions of all its maps: three in Car and one in Menu.
        Assert.Equal(4, asset.Count());
        // The sparse Menu entry must load without a complaint, so missing optional fields are not
        // a fault.
        Assert.Empty(_world.Errors);
        Assert.Empty(_world.Warnings);
    }

    /// <summary>
    /// Names match whatever their case, and an id works with or without braces. The bare "horn"
    /// fits both maps and resolves to Car, the first in order; the "Menu/" prefix is what reaches
    /// the other one.
    /// </summary>
    [Theory]
    [InlineData("Car/Horn", "Car")]
    [InlineData("Menu/horn", "Menu")]
    [InlineData("horn", "Car")]
    [InlineData("STEER", "Car")]
    [InlineData("6f0e8f43-3f5b-4b38-9d3e-2f64f7a7c004", "Car")]
    [InlineData("{6f0e8f43-3f5b-4b38-9d3e-2f64f7a7c003}", "Car")]
    public void ActionsAreFoundByNameMapAndNameOrId(string query, string map)
    {
        var asset = InputActionAsset.FromJson(Description);
        var found = asset.FindAction(query, throwIfNotFound: true)!;
        Assert.Equal(map, found.ActionMap.Name);
        Assert.True(asset.Contains(found));
    }

    [Fact]
    public void AMissingMapOrActionIsNullOrTheNotFoundError()
    {
        var asset = InputActionAsset.FromJson(Description);
        // The map exists and only the action is missing; without the throw flag both kinds of miss
        // give null.
        Assert.Null(asset.FindAction("Car/Brake"));
        Assert.Null(asset.FindActionMap("Boat"));
        // With the flag set, the message has to carry the name that was asked for, at asset level
        // and at map level alike.
        Assert.Contains("Brake", Assert.Throws<ArgumentException>(() => asset.FindAction("Brake", true)).Message);
        Assert.Contains("Boat", Assert.Throws<ArgumentException>(() => asset.FindActionMap("Boat", true)).Message);
        Assert.Contains("Flap", Assert.Throws<ArgumentException>(() => asset.ActionMaps[0].FindAction("Flap", true)).Message);
        Assert.False(asset.ActionMaps[1].Contains(asset.ActionMaps[0].Actions[0]));
    }

    /// <summary>
    /// The cases are, in order: text cut short, a root that is not an object, maps that is not an
    /// array, a map without a name, an unknown action type, a flag that is not a boolean, an id
    /// that is not a GUID, and two actions whose names differ only in case. The last pair clashes
    /// because lookups ignore case.
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"Broken\", \"maps\": [ ")]
    [InlineData("[]")]
    [InlineData("{ \"name\": \"Broken\", \"maps\": 3 }")]
    [InlineData("{ \"name\": \"Broken\", \"maps\": [ { \"actions\": [] } ] }")]
    [InlineData("{ \"name\": \"Broken\", \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"type\": \"Toggle\" } ] } ] }")]
    [InlineData("{ \"name\": \"Broken\", \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\", \"initialStateCheck\": \"yes\" } ] } ] }")]
    [InlineData("{ \"name\": \"Broken\", \"maps\": [ { \"name\": \"M\", \"id\": \"not-a-guid\" } ] }")]
    [InlineData("{ \"name\": \"Broken\", \"maps\": [ { \"name\": \"M\", \"actions\": [ { \"name\": \"A\" }, { \"name\": \"a\" } ] } ] }")]
    public void AMalformedDescriptionLogsOneErrorNamingItsSourceAndGivesAnEmptyAsset(string json)
    {
        // The second argument is the source name that the logged error has to mention.
        var asset = InputActionAsset.FromJson(json, "settings/controls.json");
        var error = Assert.Single(_world.Errors);
        Assert.Contains("settings/controls.json", error);
        // One bad entry empties the whole asset: no map is kept, even where the map itself had a
        // valid name.
        Assert.Empty(asset.ActionMaps);
        Assert.Empty(asset);
        // With no actions to switch on, Enable must neither throw nor make the asset count as
        // enabled.
        asset.Enable();
        Assert.False(asset.Enabled);
    }

    [Fact]
    public void ABindingForAnUnknownActionIsReportedAndSkipped()
    {
        // "Nope" is bound but never declared as an action.
        var json = new AssetJson().Action("A").Bind("A", "<Keyboard>/a").Bind("Nope", "<Keyboard>/b").Json;
        var asset = InputActionAsset.FromJson(json);
        // The warning names both the missing action and the asset; "TestActions" is the name
        // AssetJson writes.
        Assert.Contains(_world.Warnings, w => w.Contains("Nope") && w.Contains("TestActions"));
        Assert.Single(asset.FindAction("A")!.Bindings);
        // The stray binding stays in the asset's list, which holds 2, but belongs to no action, so
        // A still has just one.
        Assert.Equal(2, asset.Bindings.Count());
    }
}
