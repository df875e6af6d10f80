/*
 * Plays the livery editor through its named buttons and the keyboard, on a car that the test first
 * puts into the garage data. Each test calls OpenTheEditorOnACar, which writes the car, loads the
 * scene and lets it run for a second; only then can the controller, the saver and the buttons be
 * found. Clicks invoke a button's handler directly, so no pointer position or hit test is
 * involved.
 */
using Platform.Preferences;
using Platform.Testing;
using Platform.UI;
using Quillmar.Scenes;
using Quillmar.Vehicles.Garage;

namespace Game.Tests.Scenes.Livery;

/// <summary>The editor as a player meets it from the garage: the car dressed, layers added from the library, saved, and back.</summary>
public sealed class LiverySceneTests : IDisposable
{
    private readonly TestWorld _world = new();

    public LiverySceneTests()
    {
        Screen.SetSize(1280, 720);
        GameScenes.Register();
    }

    public void Dispose() => _world.Dispose();

    // An owned car of the first catalogue entry, selected, and the editor opened on it.
    private string OpenTheEditorOnACar()
    {
        var garage = GarageData.Ensure();
        string id = OwnedCars.NewPurchaseId();
        // The purchase id is the player's own key for the car, and this preference ties it to a
        // catalogue entry. Both this and the Owned entry are written before the scene loads, since
        // the editor looks for its car while opening.
        IPreferenceManager.Instance!.Set(id + OwnedCars.IdSuffix, GarageCatalogue.Collection._vehicles[0]._id);
        garage.Owned.Add(id);
        SceneManager.LoadScene(LiveryScene.Name);
        _world.Run(1f);
        return id;
    }

    private static void Click(string name) => GameObject.Find(name)!.GetComponent<Button>()!.OnClick.Invoke();

    [Fact]
    public void AnOwnedCarIsPaintedSavedAndTheEditorLeadsBackToTheGarage()
    {
        string id = OpenTheEditorOnACar();
        Assert.True(!_world.Errors.Any(), string.Join(" | ", _world.Errors));
        var controller = Object.FindFirstObjectByType<LiveryController>()!;
        Assert.NotNull(controller.Target);
        Assert.NotEmpty(controller.LiveryRenderers);
        Assert.Equal(id, Object.FindFirstObjectByType<LiverySaver>()!.FileName);

        Click("star");
        Click("Add text Button");
        _world.Run(0.5f);
        var group = controller.Group!;
        Assert.Equal(2, group.Count);
        Assert.IsType<TextModel>(controller.Selected);
        // Only the first three characters of each trimmed row are compared, so the rows must be
        // numbered from 001 in order, whatever text follows the number.
        Assert.Equal(["001", "002"], Object.FindFirstObjectByType<GroupView>()!.ItemTexts.Select(t => t.Trim()[..3]));

        // With unsaved layers the first press of Back must not leave: the scene is still the
        // editor a step later. After the save the same button leads to the garage.
        Click("Back Button");
        _world.Step();
        Assert.Equal(LiveryScene.Name, SceneManager.GetActiveScene().Name);
        Click("Save Button");
        Assert.True(File.Exists(Path.Combine(Application.PersistentDataPath, "Livery", id + ".png")));
        Click("Back Button");
        Assert.True(_world.RunUntil(() => SceneManager.GetActiveScene().Name == GarageScene.Name, 2f));
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void WOrTheStickSteersTheSelectedLayerAndTheOrbitCameraLetsGoMeanwhile()
    {
        OpenTheEditorOnACar();
        // The library's grid fills its 272-unit view with four columns.
        Assert.Equal(65f, Object.FindFirstObjectByType<GridLayoutGroup>()!.CellSize.X);
        Click("star");
        _world.Run(0.3f);
        var layer = (ProjectionModel)Object.FindFirstObjectByType<LiveryController>()!.Selected!;
        var orbit = Object.FindFirstObjectByType<LiveryOrbitCamera>()!;
        var frame = GameObject.Find("Layer Projector")!;
        Assert.True(frame.ActiveSelf, "the selected layer's beam is drawn");
        var before = layer.Offset;

        _world.Keyboard.SetKey(Platform.Input.Key.W, true);
        _world.Run(0.5f);
        Assert.False(orbit.InputEnabled);
        _world.Keyboard.SetKey(Platform.Input.Key.W, false);
        // Two steps after the key is released let the camera take its input back before it is
        // checked.
        _world.Steps(2);

        Assert.True(layer.Offset.Y > before.Y + 0.3f, $"offset {layer.Offset}");
        // W may move the layer along Y only; X has to match to three decimals.
        Assert.Equal(before.X, layer.Offset.X, 3);
        Assert.True(orbit.InputEnabled);
        Assert.Empty(_world.Errors);
    }
}
