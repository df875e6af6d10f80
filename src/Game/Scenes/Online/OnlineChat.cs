/*
 * Builds the chat canvas and returns the history component on it. A server stops early with just
 * the network identity and history; otherwise Build adds the scroll view, input line and ping,
 * then passes the scroll content and row template to AddHistory. The row template is static, made
 * on first need and dropped by an engine reset hook.
 */
using Platform.Networking;
using Platform.UI;
using Quillmar.Network.Link.UI;
using Quillmar.UI;

namespace Quillmar.Scenes;

/// <summary>The online scene's chat corner: the session's history over the chat line (lower left) and the ping to the server (upper right).</summary>
public static class OnlineChat
{
    public const string CanvasName = "Chat";
    public const float Width = 440f;

    private static readonly Color PanelColor = new(0f, 0f, 0f, 0.45f);
    private static readonly Color FieldColor = new(0.1f, 0.11f, 0.14f, 0.85f);

    public static NetworkChatHistory Build()
    {
        var canvas = DefaultControls.CreateCanvas(CanvasName, sortingOrder: 25);
        ScreenCanvas.Events();
        // The dedicated server only keeps the lines it hands to joining clients.
        if (Application.IsServer) return AddHistory(canvas, null, null);

        var scroll = DefaultControls.CreateScrollView(canvas.Transform, new Vector2(Width, 190f), "History");
        // The input line below spans 16 to 50 in height, so starting at 58 leaves a gap of 8.
        ScreenCanvas.Place(scroll.RectTransform, Vector2.Zero, new Vector2(16f, 58f), Vector2.Zero);
        scroll.GetComponent<Image>()!.Color = PanelColor;
        scroll.VerticalScrollbar!.GameObject.SetActive(false);
        // With the scrollbar hidden, a zero offset lets the viewport reach its upper right anchor
        // and use the bar's space.
        scroll.Viewport!.OffsetMax = Vector2.Zero;
        var content = scroll.Content!;
        var rows = content.GetComponent<VerticalLayoutGroup>()!;
        // Each row sizes itself to its text.
        rows.ChildControlHeight = false;
        rows.Spacing = 1f;

        var input = DefaultControls.CreateInputField(canvas.Transform, "Enter to chat", "Chat Line");
        input.RectTransform.SizeDelta = new Vector2(Width, 34f);
        ScreenCanvas.Place(input.RectTransform, Vector2.Zero, new Vector2(16f, 16f), Vector2.Zero);
        input.CharacterLimit = ChatText.MaxMessageLength;
        input.GetComponent<Image>()!.Color = FieldColor;
        input.TextComponent!.Color = Color.white;
        // The type test skips a placeholder that is null or not a Text.
        if (input.Placeholder is Text hint) hint.Color = new Color(0.8f, 0.82f, 0.88f, 0.6f);
        input.GameObject.AddComponent<ResetChatInputField>()._inputField = input;
        canvas.GameObject.AddComponent<OnlineChatInput>()._input = input;

        var ping = DefaultControls.CreateText(canvas.Transform, "", 18, new Vector2(120f, 26f), "Ping");
        ping.Color = Color.white;
        ping.Alignment = TextAnchor.MiddleRight;
        ping.RaycastTarget = false;
        ScreenCanvas.Place(ping.RectTransform, Vector2.One, new Vector2(-16f, -12f), Vector2.One);
        ping.GameObject.AddComponent<TextPing>();

        var history = AddHistory(canvas, content, Row);
        // The newest row in sight.
        history._onMessageAdded.AddPersistentListener(() => scroll.VerticalNormalizedPosition = 0f);
        return history;
    }

    /// <summary>
    /// Both paths of Build end here, so server and client canvases carry the same two networking
    /// components; the server passes null for content and row because it has no list to fill.
    /// </summary>
    private static NetworkChatHistory AddHistory(Canvas canvas, RectTransform? content, Prefab? row)
    {
        canvas.GameObject.AddComponent<NetworkIdentity>();
        var history = canvas.GameObject.AddComponent<NetworkChatHistory>();
        history._content = content;
        history._messageTemplate = row;
        return history;
    }

    private static Prefab? s_row;

    /// <summary>
    /// A static constructor runs once, so the hook is registered once however often Build is
    /// called. Clearing the field makes the next read of Row create a new template.
    /// </summary>
    static OnlineChat() => EngineLoop.AddResetHook(() => s_row = null);

    private static Prefab Row => s_row ??= new Prefab("Chat Row", go =>
    {
        var rt = go.AddComponent<RectTransform>();
        // Rows are 432 wide, 8 less than the panel.
        rt.SizeDelta = new Vector2(Width - 8f, 20f);
        var text = go.AddComponent<Text>();
        text.FontSize = 15;
        // Markup typed by a player shows as plain characters instead of styling the line.
        text.SupportRichText = false;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Long lines wrap at the row's width and may run past the starting height of 20, which
        // TextSizeFit then has to match.
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        text.RaycastTarget = false;
        go.AddComponent<TextSizeFit>()._text = text;
    });
}
