/*
 * Finds a car's livery id, checks it, and deletes the picture and the JSON file named after it.
 * Awake must have set the folder first; a missing folder or id ends the call quietly.
 */
using Quillmar.Vehicles;

/// <summary>Deletes a car's saved livery files (bound to the sale).</summary>
public sealed class DeleteLivery : Behaviour
{
    internal string _savePath = "";

    protected internal override void Awake() => _savePath = LiveryFileName.Folder;

    public void Delete(GameObject car)
    {
        if (car is null || !Directory.Exists(_savePath)) return;
        string? id = null;
        // The holder wins: when one exists, its id is used even if null, and InstanceId is not
        // tried.
        if (car.GetComponentInChildren<LiveryHolder>(true) is { } holder) id = holder.ID;
        else if (car.GetComponentInChildren<InstanceId>(true) is { } instance) id = instance.id;
        if (id is null) return;
        // The id becomes part of a file name, so it is checked before any path is built.
        if (!LiveryFileName.IsValidId(id))
        {
            Log.Error($"Livery id \"{id}\" is not a purchase id; no file is deleted.");
            return;
        }
        DeleteFile(Path.Combine(_savePath, id + ".png"), "Deleted image at ", "No image found at ");
        DeleteFile(Path.Combine(_savePath, id + ".json"), "Deleted json at ", "No json found at ");
    }

    private static void DeleteFile(string path, string deleted, string missing)
    {
        if (!File.Exists(path))
        {
            Log.Info(missing + path);
            return;
        }
        // A failure is logged, not thrown, so a locked picture does not keep the JSON file from
        // being tried.
        try
        {
            File.Delete(path);
            Log.Info(deleted + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Livery file {path} could not be deleted: {e.Message}");
        }
    }
}
