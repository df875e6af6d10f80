namespace Quillmar.Vehicles;

/// <summary>Imports a car-data folder into the <see cref="CarWizard"/> on the same object, and tidies an imported model.</summary>
public sealed class ACWizard : Behaviour
{
    internal string _folderPath = "";

    public string FolderPath { get => _folderPath; set => _folderPath = value ?? ""; }

    /// <summary>Reads the car-data folder into the wizard's records (all of them, or none on an error).</summary>
    public void LoadMetadata()
    {
        var wizard = GetComponent<CarWizard>();
        if (wizard is null)
        {
            Log.Error("CarWizard component not found", this);
            return;
        }
        CarDataImport.Import(_folderPath, wizard);
    }

    /// <summary>Switches off blurred and damaged meshes, and low-detail meshes that have a high-detail twin.</summary>
    public void Configure()
    {
        var all = new List<Transform>();
        Collect(Transform, all);
        foreach (var t in all)
        {
            var go = t.GameObject;
            if (!go.ActiveInHierarchy) continue;
            var name = go.Name.ToUpperInvariant();
            if (name.Contains("_BLUR", StringComparison.Ordinal) || name.Contains("DAMAGE", StringComparison.Ordinal))
            {
                go.SetActive(false);
                continue;
            }
            if (name.EndsWith("_LR", StringComparison.Ordinal) && t.Parent is { } parent && HasChild(parent, go.Name[..^3] + "_HR"))
                go.SetActive(false);
        }
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    private static bool HasChild(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).GameObject.Name == name) return true;
        return false;
    }
}
