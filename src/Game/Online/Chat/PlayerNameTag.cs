using Platform.SharedValues;
using Platform.UI;
using Quillmar.Vehicles;

namespace Quillmar.Network.Link.UI;

/// <summary>The name label and chat bubble a player's network object carries: text on a small canvas that stands over the car.</summary>
public static class PlayerNameTag
{
    /// <summary>Canvas units in one unit of the label (the height its scale is worked out for).</summary>
    public const float UnitsPerLabelUnit = 40f;
    /// <summary>Metres above the car's roof where the label stands.</summary>
    public const float AboveRoof = 0.45f;

    private static readonly Color BubbleColor = new(1f, 0.95f, 0.72f, 1f);

    /// <summary>Adds the label, the bubble and their components to a player template's root.</summary>
    public static (NetworkNickname Nickname, NetworkChat Chat) AddTo(GameObject root, StringVariable? nickname)
    {
        var label = new GameObject("Name Label");
        label.Transform.SetParent(root.Transform, false);
        label.Transform.LocalPosition = new Vector3(0f, 1.6f, 0f);
        var canvas = DefaultControls.CreateWorldCanvas("Name Tag", label.Transform, new Vector2(640f, UnitsPerLabelUnit), 1f / UnitsPerLabelUnit);
        // The label's point is the bottom middle of the name.
        canvas.RectTransform.Pivot = new Vector2(0.5f, 0f);

        var name = Line(canvas.RectTransform, "Name", 32, Color.white);
        var nameRect = name.RectTransform;
        nameRect.AnchorMin = Vector2.Zero;
        nameRect.AnchorMax = new Vector2(1f, 0f);
        nameRect.Pivot = new Vector2(0.5f, 0f);
        nameRect.SizeDelta = new Vector2(0f, UnitsPerLabelUnit);
        nameRect.AnchoredPosition = Vector2.Zero;

        // The bubble grows upwards over the name, wrapped to a narrower column. Every line in it is followed by a
        // blank one, so its last two (empty) lines reach down behind the name and the newest line sits just above it.
        const int bubbleSize = 30;
        var bubble = Line(canvas.RectTransform, "Chat Bubble", bubbleSize, BubbleColor);
        bubble.VerticalOverflow = VerticalWrapMode.Overflow;
        var bubbleRect = bubble.RectTransform;
        bubbleRect.AnchorMin = bubbleRect.AnchorMax = new Vector2(0.5f, 1f);
        bubbleRect.Pivot = new Vector2(0.5f, 0f);
        bubbleRect.SizeDelta = new Vector2(480f, bubbleSize);
        bubbleRect.AnchoredPosition = new Vector2(0f, 4f - 2f * bubbleSize);

        var tag = root.AddComponent<NetworkNickname>();
        tag._nickname = nickname;
        tag._text = name;
        tag._label = label.Transform;
        // A label one unit tall at about 22 px on a 1920 x 1080 screen: readable without hiding the car.
        tag._desiredScreenHeight = 22f;
        var chat = root.AddComponent<NetworkChat>();
        chat._nickname = tag;
        chat._text = bubble;
        return (tag, chat);
    }

    /// <summary>Puts the label of the network object under a new car (or ghost) over its roof.</summary>
    public static void StandOn(GameObject car)
    {
        var location = car.GetComponent<NicknameLocation>() ?? car.AddComponent<NicknameLocation>();
        location._offset = car.GetComponent<VehicleBounds>() is { } bounds
            ? new Vector3(bounds.Bounds.center.X, bounds.Bounds.max.Y + AboveRoof, bounds.Bounds.center.Z)
            : new Vector3(0f, 1.6f, 0f);
    }

    private static Text Line(RectTransform parent, string name, int size, Color color)
    {
        var text = DefaultControls.CreateText(parent, "", size, null, name);
        text.SupportRichText = false;
        text.Color = color;
        text.Alignment = TextAnchor.LowerCenter;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.RaycastTarget = false;
        text.FontSharedMaterial = Outline;
        return text;
    }

    private static FontMaterial? s_outline;

    static PlayerNameTag() => EngineLoop.AddResetHook(() => s_outline = null);

    // A dark rim keeps white text readable over sky and paint alike.
    private static FontMaterial Outline
    {
        get
        {
            if (s_outline is not null) return s_outline;
            s_outline = new FontMaterial("Name Tag");
            s_outline.SetFloat("_OutlineWidth", 0.8f);
            return s_outline;
        }
    }
}
