/*
 * Create builds a canvas, a masked frame and the map panel inside it, and returns the Minimap
 * component it has filled in. The road's bounds give three ground points, and the same points
 * scaled to pixels are paired with them, so WorldToMinimap can place the road dots. HighwayScene
 * ties cars to icons by setting PlayerIcon or TrafficIcon as the id on their MinimapItem, so those
 * ids must match the entries made here.
 */
using Platform.Splines;
using Platform.UI;
using Quillmar.Highway.Shutoko;

namespace Quillmar.Scenes;

/// <summary>The highway's minimap in the lower left: the road as dots, the player's arrow at the centre and the traffic round it.</summary>
public static class HighwayMinimap
{
    public const float MetresPerPixel = 6f;
    public const int PlayerIcon = 0;
    public const int TrafficIcon = 1;
    public const float FrameSize = 220f;

    public static Minimap Create(Spline centre)
    {
        var bounds = centre.GetBounds();
        var min = bounds.min;
        var max = bounds.max;
        var refs = new GameObject("Map References");
        // Two corners and the middle of the far edge: three points not in one line, enough to fix
        // a flat mapping from ground to map.
        var p1 = Reference(refs, "Map Reference 1", new Vector3(min.X, 0f, min.Z));
        var p2 = Reference(refs, "Map Reference 2", new Vector3(max.X, 0f, min.Z));
        var p3 = Reference(refs, "Map Reference 3", new Vector3((min.X + max.X) / 2f, 0f, max.Z));

        var canvas = DefaultControls.CreateCanvas("Minimap Canvas", sortingOrder: 9);
        var frame = DefaultControls.CreateImage(canvas.Transform, new Vector2(FrameSize, FrameSize), new Color(0.05f, 0.07f, 0.06f, 0.85f), "Minimap Frame");
        var fr = frame.RectTransform;
        fr.AnchorMin = fr.AnchorMax = fr.Pivot = Vector2.Zero;
        fr.AnchoredPosition = new Vector2(16f, 16f);
        // The dots reach well past the 220-pixel frame, which covers only 1320 m of road, so the
        // mask cuts off what falls outside.
        frame.GameObject.AddComponent<RectMask2D>();

        var panel = DefaultControls.CreateRect("Minimap Panel", frame.Transform, new Vector2(FrameSize, FrameSize));
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(0.5f, 0.5f);
        var map = panel.GameObject.AddComponent<Minimap>();
        map.minimapRectTransform = panel;
        map.worldPoint1 = p1;
        map.worldPoint2 = p2;
        map.worldPoint3 = p3;
        // Both axes are divided by the same scale, so the map isn't stretched and the world origin
        // pairs with pixel (0, 0); x = -900 m becomes -150.
        map.rectPoint1 = new Vector2(min.X, min.Z) / MetresPerPixel;
        map.rectPoint2 = new Vector2(max.X, min.Z) / MetresPerPixel;
        map.rectPoint3 = new Vector2((min.X + max.X) / 2f, max.Z) / MetresPerPixel;

        float length = centre.GetLength();
        // At 6 m a pixel, 25 m is about 4.2 pixels, less than a dot's 7, so neighbouring dots
        // overlap into a line.
        for (float d = 0f; d < length; d += 25f)
        {
            var dot = DefaultControls.CreateImage(panel, new Vector2(7f, 7f), new Color(0.75f, 0.75f, 0.72f, 1f), "Road Dot");
            dot.RaycastTarget = false;
            // This needs the three point pairs above to be set already.
            dot.RectTransform.AnchoredPosition = map.WorldToMinimap(centre.EvaluatePosition(d / length));
        }
        map._itemsData =
        [
            new Minimap.ItemData { _id = PlayerIcon, _player = true, _template = Icon(canvas.Transform, "Player Icon", new Vector2(12f, 16f), new Color(1f, 0.55f, 0.1f, 1f)) },
            new Minimap.ItemData { _id = TrafficIcon, _template = Icon(canvas.Transform, "Traffic Icon", new Vector2(6f, 6f), new Color(0.4f, 0.8f, 1f, 1f)) },
        ];
        return map;
    }

    private static Transform Reference(GameObject parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = at;
        return go.Transform;
    }

    private static RectTransform Icon(Transform parent, string name, Vector2 size, Color color)
    {
        var image = DefaultControls.CreateImage(parent, size, color, name);
        image.RaycastTarget = false;
        // The icon is only a pattern for the map's items, so it is switched off and doesn't show
        // itself.
        image.GameObject.SetActive(false);
        return image.RectTransform;
    }
}
