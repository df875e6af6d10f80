/*
 * Tests a saved livery on its way from a PNG file to the materials of a car, and its removal when
 * the car is sold. One purchase id ties it together: it names the file, sits in the car's
 * InstanceId and, in the driving scene, is the key of the owned car. SaveRedLivery has to run
 * before the car is built, because the car looks for its file once it becomes active. The holder's
 * Loading flag shows the outcome and stays true until an image has been accepted.
 */
using Platform.Preferences;
using Platform.Rendering;
using Platform.Testing;
using Quillmar.Scenes;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Garage;

namespace Game.Tests.Livery;

public sealed class LiveryOnVehicleTests : IDisposable
{
    private const string PurchaseId = "0f8fad5b-d9cb-469f-a165-70867728950e";
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Worked out at each use, so it follows the data path in force at that moment.
    /// </summary>
    private static string Folder => Path.Combine(Application.PersistentDataPath, "Livery");

    /// <summary>
    /// Writes an 8 x 8 image, so the later reads at (3, 3) and (4, 4) are inside it, and each of
    /// its pixels is red.
    /// </summary>
    private static void SaveRedLivery(string id)
    {
        Directory.CreateDirectory(Folder);
        var red = Texture2D.FromPixels(8, 8, Enumerable.Repeat(LiveryTestScene.Red, 64).ToArray());
        File.WriteAllBytes(Path.Combine(Folder, id + ".png"), PngCodec.Encode(red));
    }

    private GameObject Car(string id)
    {
        var car = _world.Build(() =>
        {
            var go = new GameObject("Car");
            // Kept inactive until the id and the parts are in place, so that VehicleLivery finds
            // them when the car is switched on at the end.
            go.SetActive(false);
            go.AddComponent<InstanceId>().id = id;
            go.AddComponent<VehicleLivery>();
            var paint = new Material(LiveryController.DefaultTargetShader) { Name = "Paint" };
            foreach (var name in new[] { "Body", "Door", "Lamp", "Spare" })
            {
                var part = new GameObject(name);
                part.Transform.SetParent(go.Transform, false);
                part.AddComponent<MeshFilter>().Mesh = LiveryTestScene.Quad();
                // Slot 0 is one paint material shared by the four parts, and slot 1 is a Standard
                // material that must never receive a livery.
                part.AddComponent<MeshRenderer>().SharedMaterials = [paint, new Material("Standard")];
            }
            go.Transform.Find("Lamp")!.GameObject.AddComponent<IgnoreLivery>();
            go.Transform.Find("Spare")!.GameObject.SetActive(false);
            go.SetActive(true);
            return go;
        });
        // Gives the holder a few frames to finish loading before a test looks at it.
        _world.Steps(3);
        return car;
    }

    private static Material Slot(GameObject car, string part, int slot) => car.Transform.Find(part)!.GetComponent<MeshRenderer>()!.SharedMaterials[slot]!;

    [Fact]
    public void ASpawnedCarWearsItsSavedLiveryOnItsLiveryMaterialsOnly()
    {
        SaveRedLivery(PurchaseId);
        var car = Car(PurchaseId);
        var holder = car.GetComponent<VehicleLivery>()!;

        Assert.False(holder.Loading);
        Assert.Equal(PurchaseId, holder.ID);
        var body = Slot(car, "Body", 0);
        Assert.Same(body, Slot(car, "Door", 0));
        // Spare is inactive but must wear the same material object as Body and Door, so inactive
        // parts are included and the paint isn't duplicated per part.
        Assert.Same(body, Slot(car, "Spare", 0));
        Assert.Same(holder.Livery, body.GetTexture(LiveryHolder.LiveryTextureProperty));
        Assert.Equal(LiveryTestScene.Red, (Color32)holder.Livery!.GetPixel(3, 3));
        Assert.Equal("Paint", Slot(car, "Lamp", 0).Name);
        // Lamp began with the same material as Body. That it still lacks the texture shows that
        // the livery went onto a separate material and left the shared one untouched.
        Assert.False(Slot(car, "Lamp", 0).HasTexture(LiveryHolder.LiveryTextureProperty));
        Assert.False(Slot(car, "Body", 1).HasTexture(LiveryHolder.LiveryTextureProperty));

        // Assigning null must not clear a livery that is already worn.
        holder.Livery = null;
        Assert.NotNull(holder.Livery);
    }

    [Fact]
    public async Task WithoutASavedLiveryOrWithBadBytesTheCarKeepsItsPaint()
    {
        var car = Car(PurchaseId);
        var holder = car.GetComponent<VehicleLivery>()!;
        // No file was saved for this id, so Loading stays true after the frames in Car have run.
        Assert.True(holder.Loading);
        // Bytes that are no image are logged as an error and don't throw, and the holder goes on
        // waiting.
        await holder.FromBytes([1, 2, 3, 4]);
        Assert.True(holder.Loading);
        Assert.Contains(_world.Errors, e => e.StartsWith("Failed to load livery at bytes", StringComparison.Ordinal));

        // While the car is in the editor even a good image is ignored. The same bytes are accepted
        // as soon as the flag is off, which shows that the flag alone made the difference.
        holder.InLiveryEditor = true;
        await holder.FromBytes(PngCodec.Encode(LiveryTestScene.White()));
        Assert.True(holder.Loading);
        holder.InLiveryEditor = false;
        await holder.FromBytes(PngCodec.Encode(LiveryTestScene.White()));
        Assert.False(holder.Loading);
    }

    [Fact]
    public void AnImageTooLargeIsRefusedBeforeItsPixelsAreMade()
    {
        // A PNG header claiming 100000 x 100000 pixels.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0x00, 0x00, 0x00, 0x0D, 0x49, 0x48, 0x44, 0x52, 0x00, 0x01, 0x86, 0xA0, 0x00, 0x01, 0x86, 0xA0, 0x08, 0x06, 0x00, 0x00, 0x00, 0xA8, 0x52, 0x0B, 0xC8];
        Assert.Null(PngCodec.Decode(png));
        // One side past the limit is enough for a refusal, however few pixels there are in total;
        // the logged message gives the limit as 8192.
        Assert.Null(PngCodec.Decode(PngCodec.Encode(new Texture2D(PngCodec.MaxDimension + 1, 1))));
        Assert.Contains(_world.Errors, e => e.Contains("at most 8192", StringComparison.Ordinal));
        Assert.Contains(_world.Errors, e => e.Contains("at most 8192", StringComparison.Ordinal) || e.Contains("not an image", StringComparison.Ordinal));
    }

    [Fact]
    public void SellingACarDeletesItsLiveryFiles()
    {
        SaveRedLivery(PurchaseId);
        var car = Car(PurchaseId);
        var delete = _world.Build(() => new GameObject("Sale").AddComponent<DeleteLivery>());
        delete.Delete(car);
        Assert.False(File.Exists(Path.Combine(Folder, PurchaseId + ".png")));
        Assert.Contains(_world.Logs, l => l.Text == "Deleted image at " + Path.Combine(Folder, PurchaseId + ".png"));
        // Only the PNG was written, so the missing JSON file has to end in a log line and not in a
        // failure.
        Assert.Contains(_world.Logs, l => l.Text == "No json found at " + Path.Combine(Folder, PurchaseId + ".json"));
    }

    [Fact]
    public void TheDrivingSceneCarWearsTheSavedLiveryAfterARestart()
    {
        SaveRedLivery(PurchaseId);

        // The file is written before the restart, so the car can only get its livery from disk.
        _world.Restart();
        Screen.SetSize(1280, 720);
        GameScenes.Register();
        var garage = GarageData.Ensure();
        // Links the purchase to the first vehicle of the catalogue. This and the entry in Owned
        // must exist before the scene loads, since the scene picks its car from them.
        IPreferenceManager.Instance!.Set(PurchaseId + OwnedCars.IdSuffix, GarageCatalogue.Collection._vehicles[0]._id);
        garage.Owned.Add(PurchaseId);
        SceneManager.LoadScene(FirstScene.Name);
        _world.Run(1f);

        var driven = Object.FindFirstObjectByType<PlayerInputs>()!.GameObject;
        var holder = driven.GetComponent<VehicleLivery>()!;
        Assert.Equal(PurchaseId, holder.ID);
        Assert.False(holder.Loading);
        // Renderers can have empty slots, hence the null check; First throws if no part of the car
        // uses the livery shader.
        var paint = driven.GetComponentsInChildren<MeshRenderer>().SelectMany(r => r.SharedMaterials).First(m => m?.ShaderName == LiveryController.DefaultTargetShader)!;
        var worn = (Texture2D)paint.GetTexture(LiveryHolder.LiveryTextureProperty)!;
        Assert.Equal(LiveryTestScene.Red, (Color32)worn.GetPixel(4, 4));
    }
}
