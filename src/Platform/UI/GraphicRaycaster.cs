/*
 * Finds which graphics lie under the pointer by walking the canvas's transform tree depth first,
 * parents before children. Raycast converts the point to canvas space once; Visit then carries it
 * down with ToChild, together with the blocking state, the mask clip and a running depth count.
 * Hits are appended in visiting order and not sorted here. The component is registered with
 * CanvasSystem only while enabled.
 */
using Platform.Core;

namespace Platform.UI;

/// <summary>Lets the pointer hit the graphics of its canvas; a canvas without one neither catches nor blocks the pointer.</summary>
[RequireComponent(typeof(Canvas))]
public sealed class GraphicRaycaster : Behaviour
{
    /// <summary>Adds every graphic of this canvas under the point to the results, with its canvas order and depth.</summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.IsActiveAndEnabled || canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay) return;
        int depth = 0;
        var point = eventData.Position;
        var local = Vector3.Transform(new Vector3(point, 0f), canvas.Transform.WorldToLocalMatrix);
        Visit(canvas.RectTransform, point, new Vector2(local.X, local.Y), true, canvas, true, false, default, results, ref depth, true);
    }

    // The point is carried down in each element's local space, so most graphics are rejected without a matrix inverse.
    private void Visit(Transform t, Vector2 point, Vector2 local, bool localValid, Canvas canvas, bool blocks, bool clipped, Rect clip,
        List<RaycastResult> results, ref int depth, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        Graphic? graphic = null;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // A nested canvas that overrides sorting ends the walk for its whole subtree; one that
            // doesn't is walked as part of this canvas.
            if (c is Canvas nested && !isRoot && nested.IsActiveAndEnabled && nested.OverrideSorting) return;
            if (c is CanvasGroup g && g.IsActiveAndEnabled)
            {
                // Ignoring parents replaces the inherited state, so such a group can turn blocking
                // back on below a group that turned it off.
                if (g.IgnoreParentGroups) blocks = g.BlocksRaycasts;
                else blocks &= g.BlocksRaycasts;
            }
            else if (c is RectMask2D mask && mask.IsActiveAndEnabled)
            {
                // Nested masks only narrow the clip, and it also applies to a graphic on the
                // mask's own object.
                var r = mask.ScreenRect();
                if (clipped) r = Intersect(r, clip);
                clip = r;
                clipped = true;
            }
            else if (c is Graphic gr && graphic is null && gr.IsActiveAndEnabled) graphic = gr;
        }
        if (graphic is not null)
        {
            // Enabled graphics count even when they can't be hit: with three in a row and the
            // middle one no raycast target, the last still gets depth 3.
            depth++;
            // Graphics are asked only about points inside their rect.
            if (blocks && graphic.RaycastTarget && (!clipped || clip.Contains(point)) && localValid
                && ((RectTransform)t).Rect.Contains(local) && graphic.Raycast(point))
            {
                results.Add(new RaycastResult
                {
                    GameObject = go,
                    Graphic = graphic,
                    Raycaster = this,
                    SortingOrder = canvas.SortingOrder,
                    CanvasRank = canvas.DrawRank,
                    Depth = depth,
                    ScreenPosition = point,
                    WorldPosition = new Vector3(point, 0f),
                });
            }
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            Vector2 childLocal = default;
            // A failed conversion rules out hits below, but the subtree is still visited so that
            // depth keeps counting.
            bool valid = localValid && ToChild(child, local, out childLocal);
            Visit(child, point, childLocal, valid, canvas, blocks, clipped, clip, results, ref depth, false);
        }
    }

    /// <summary>
    /// Undoes position, rotation, then scale: parent point (30, 20) with the child at (10, 0),
    /// unrotated, scale 2, gives (10, 10).
    /// </summary>
    private static bool ToChild(Transform child, Vector2 parentLocal, out Vector2 local)
    {
        var lp = child.LocalPosition;
        var s = child.LocalScale;
        var d = new Vector3(parentLocal.X - lp.X, parentLocal.Y - lp.Y, -lp.Z);
        var q = child.LocalRotation;
        if (!q.IsIdentity) d = Vector3.Transform(d, Quaternion.Conjugate(q));
        // A zero scale has no inverse, so no local point exists.
        if (s.X == 0f || s.Y == 0f)
        {
            local = default;
            return false;
        }
        local = new Vector2(d.X / s.X, d.Y / s.Y);
        return true;
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        // Rects that don't overlap give a zero-size rect, not a negative one: x ranges 0–10 and
        // 20–30 give 20–20.
        float xMin = MathF.Max(a.xMin, b.xMin), yMin = MathF.Max(a.yMin, b.yMin);
        float xMax = MathF.Min(a.xMax, b.xMax), yMax = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }

    protected internal override void OnEnable() => CanvasSystem.RegisterRaycaster(this);
    protected internal override void OnDisable() => CanvasSystem.UnregisterRaycaster(this);
}
