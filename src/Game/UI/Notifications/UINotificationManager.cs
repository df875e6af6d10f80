using Platform.UI;

namespace Game.UI;

/// <summary>
/// The app's toasts: any caller queues a text; the manager of the current scene shows it once every loaded scene has
/// finished loading, replaces a toast of the same text, and removes toasts after their life time or on a click.
/// </summary>
public sealed class UINotificationManager : Behaviour
{
    /// <summary>A text waiting to be shown; a life time of 0 or less means the manager's default.</summary>
    public record struct Notification(string text, float lifeTime);

    /// <summary>A toast on screen.</summary>
    public sealed record NotifInstance(RectTransform root, string text, float instanceTime, float lifeTime);

    // The queue and the toasts belong to the type: they outlive scenes and every manager shares them.
    internal static UINotificationManager? _singleton;
    internal static readonly List<NotifInstance> _notifInstances = new();
    internal static readonly List<Notification> _notificationsQueue = new();

    static UINotificationManager() => EngineLoop.AddResetHook(() =>
    {
        _singleton = null;
        _notifInstances.Clear();
        _notificationsQueue.Clear();
    });

    internal Prefab? _notificationTemplate;
    internal float _defaultLifeTime = 5f;

    /// <summary>The toasts on screen, oldest first.</summary>
    public static IReadOnlyList<NotifInstance> Shown => _notifInstances;

    /// <summary>Texts waiting to be shown, in call order.</summary>
    public static IReadOnlyList<Notification> Queued => _notificationsQueue;

    public void ShowNotification(string text) => ShowNotification(text, 0f);

    public void ShowNotification(string text, float lifeTime) => _notificationsQueue.Add(new Notification(text, lifeTime));

    /// <summary>Queues through the manager in charge; with none awake yet the text is queued all the same and waits.</summary>
    public static void LegacyShowNotification(string text, float lifeTime)
    {
        if (Object.Exists(_singleton)) _singleton!.ShowNotification(text, lifeTime);
        else _notificationsQueue.Add(new Notification(text, lifeTime));
    }

    protected internal override void Awake()
    {
        if (Object.Exists(_singleton) && !ReferenceEquals(_singleton, this))
        {
            Object.Destroy(GameObject);
            return;
        }
        _singleton = this;
    }

    protected internal override void Update()
    {
        if (!ReferenceEquals(_singleton, this)) return;
        float now = Time.CurrentTime;
        for (int i = 0; i < _notifInstances.Count; i++)
        {
            var entry = _notifInstances[i];
            if (!(entry.lifeTime < now - entry.instanceTime)) continue;
            _notifInstances.RemoveAt(i--);
            if (Object.Exists(entry.root)) Object.Destroy(entry.root.GameObject);
            else Log.Error("Notification null, value: " + entry.text);
        }
        // A scene still loading may bring the screen the toast belongs on; the queue waits for it.
        if (SceneManager.IsLoadingScene) return;
        for (int i = 0; i < SceneManager.SceneCount; i++)
            if (!SceneManager.GetSceneAt(i).IsLoaded) return;
        if (_notificationsQueue.Count == 0) return;
        foreach (var notification in _notificationsQueue) Show(notification, now);
        _notificationsQueue.Clear();
    }

    private void Show(Notification notification, float now)
    {
        for (int i = 0; i < _notifInstances.Count; i++)
        {
            if (_notifInstances[i].text != notification.text) continue;
            if (Object.Exists(_notifInstances[i].root)) Object.Destroy(_notifInstances[i].root.GameObject);
            _notifInstances.RemoveAt(i--);
        }
        float lifeTime = notification.lifeTime > 0f ? notification.lifeTime : _defaultLifeTime;
        if (_notificationTemplate is null) return;
        var toast = _notificationTemplate.Instantiate(Transform);
        toast.Transform.LocalScale = Vector3.One;
        if (toast.GetComponentInChildren<Text>() is { } label) label.Value = notification.text;
        var root = (RectTransform)toast.Transform;
        var entry = new NotifInstance(root, notification.text, now, lifeTime);
        _notifInstances.Add(entry);
        toast.GetComponent<Button>()?.OnClick.AddListener(() =>
        {
            _notifInstances.Remove(entry);
            Object.Destroy(toast);
        });
    }
}
