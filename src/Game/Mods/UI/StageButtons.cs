using Platform.UI;

namespace Quillmar.Mods.UI;

/// <summary>The row of stage buttons the stage screens build: "Stock", then "Stage n", each from the template.</summary>
public static class StageButtons
{
    public static string Label(int stage) => stage == 0 ? "Stock" : string.Format(System.Globalization.CultureInfo.CurrentCulture, "Stage {0}", stage);

    /// <summary>Destroys every child of the parent (at the end of the frame).</summary>
    public static void Clear(Transform parent)
    {
        for (int i = parent.ChildCount - 1; i >= 0; i--) Object.Destroy(parent.GetChild(i).GameObject);
    }

    /// <summary>Destroys the old buttons under the parent and makes one per stage from min to max, each calling select with its stage.</summary>
    public static List<GameObject> Build(Transform parent, Prefab template, int min, int max, Func<int, bool> highlighted, Color selected, Color unselected, Action<int> select)
    {
        var made = new List<GameObject>();
        Clear(parent);
        for (int i = min; i <= max; i++)
        {
            var go = template.Instantiate(parent);
            int stage = i;
            if (go.GetComponent<Image>() is { } image) image.Color = highlighted(i) ? selected : unselected;
            foreach (var text in go.GetComponentsInChildren<Text>(true)) text.Value = Label(i);
            go.GetComponent<Button>()?.OnClick.AddListener(() => select(stage));
            made.Add(go);
        }
        return made;
    }
}
