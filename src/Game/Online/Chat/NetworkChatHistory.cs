using System.Globalization;
using Platform.Events;
using Platform.Networking;
using Platform.UI;

namespace Quillmar.Network.Link.UI;

/// <summary>
/// The scene's chat history: the server keeps the last 100 lines and hands them to every client that joins; each
/// client lists them (one new row per frame) with the local time of each line, rows alternately white and grey.
/// </summary>
public sealed class NetworkChatHistory : NetworkBehaviour
{
    private static readonly Color White = new(1f, 1f, 1f, 1f);
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    private static NetworkChatHistory? _singleton;
    private static readonly List<NetworkChatHistory> s_live = new();

    internal RectTransform? _content;
    internal Prefab? _messageTemplate;
    internal int _maxMessages = 100;
    internal GameEvent _onMessageAdded = new();
    // Made when first needed: a template's copies must not share them.
    internal Queue<Message>? _queue;
    internal List<Message>? _messages;
    internal bool _switchColor;

    static NetworkChatHistory()
    {
        MessageSerialization.Register();
        EngineLoop.AddResetHook(() =>
        {
            _singleton = null;
            s_live.Clear();
        });
    }

    /// <summary>The history that woke last.</summary>
    public static NetworkChatHistory? Singleton => _singleton;

    public GameEvent OnMessageAdded => _onMessageAdded;

    /// <summary>The server's lines, oldest first (empty on a client).</summary>
    public IReadOnlyList<Message> Messages => (IReadOnlyList<Message>?)_messages ?? Array.Empty<Message>();

    /// <summary>Lines waiting for their row (a client's).</summary>
    public int Pending => _queue?.Count ?? 0;

    protected internal override void Awake()
    {
        _singleton = this;
        s_live.Add(this);
    }

    protected internal override void OnDestroy()
    {
        s_live.Remove(this);
        if (ReferenceEquals(_singleton, this)) _singleton = null;
    }

    protected internal override void Start()
    {
        if (IsServer) _messages ??= new List<Message>(_maxMessages + 1);
        if (IsClient) _queue ??= new Queue<Message>();
        if (_content is null) return;
        for (int i = _content.ChildCount - 1; i >= 0; i--) Destroy(_content.GetChild(i).GameObject);
    }

    /// <summary>Records a line in the scene's history; without one, nothing is recorded.</summary>
    public static void AddMessage(DateTime time, string nickname, string message) => _singleton?.Add(time, nickname, message);

    /// <summary>Records a line in the history of the peer a chatting car belongs to: its server's, or its client's.</summary>
    internal static void AddMessage(NetworkIdentity car, bool fromServer, DateTime time, string nickname, string message)
    {
        for (int i = s_live.Count - 1; i >= 0; i--)
        {
            var h = s_live[i];
            if (h.IsDestroyed) continue;
            var id = h.Identity;
            if (fromServer ? id.Server is not null && id.Server == car.Server : id.Client is not null && id.Client == car.Client)
            {
                h.Add(time, nickname, message);
                return;
            }
        }
    }

    private void Add(DateTime time, string nickname, string message)
    {
        var entry = new Message(time, nickname + ": " + message);
        if (IsClient) (_queue ??= new Queue<Message>()).Enqueue(entry);
        if (!IsServer) return;
        var list = _messages ??= new List<Message>(_maxMessages + 1);
        list.Add(entry);
        if (list.Count > _maxMessages) list.RemoveAt(0);
    }

    protected override void OnSerialize(NetworkWriter writer, bool initialState)
    {
        if (!initialState) return;
        writer.WriteArray<Message>(_messages ?? new List<Message>());
    }

    protected override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        if (!initialState) return;
        var received = reader.ReadArray<Message>() ?? [];
        if (received.Length > _maxMessages) throw new NetworkReadException($"A chat history of {received.Length} lines, more than {_maxMessages}.");
        var queue = new Queue<Message>(received.Length);
        foreach (var m in received)
        {
            if (m.message.Length > ChatText.MaxEntryLength) throw new NetworkReadException($"A chat history line of {m.message.Length} characters.");
            queue.Enqueue(new Message(m.time, ChatText.Plain(m.message)));
        }
        _queue = queue;
    }

    protected internal override void LateUpdate()
    {
        if (_queue is { Count: > 0 } queue) AddRow(queue.Dequeue());
    }

    private void AddRow(Message m)
    {
        if (_content is null || _messageTemplate is null) return;
        var row = _messageTemplate.Instantiate(_content);
        if (row.GetComponentInChildren<Text>() is { } text)
        {
            // Players' text is shown as it was typed, never read as markup.
            text.SupportRichText = false;
            text.Value = m.time.ToLocalTime().ToString("t", CultureInfo.CurrentCulture) + " " + m.message;
            text.Color = _switchColor ? Grey : White;
        }
        _switchColor = !_switchColor;
        if (_content.ChildCount > _maxMessages)
        {
            // Out of the list at once, so the count is right before the row is gone at the end of the frame.
            var oldest = _content.GetChild(0);
            oldest.SetParent(null, false);
            Destroy(oldest.GameObject);
        }
        _onMessageAdded.Invoke();
    }
}
