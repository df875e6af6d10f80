/*
 * Fills one card from a SceneInfo and turns its button clicks into events. The creator sets the
 * widget fields and binds listeners first, then calls Initialize, which skips null widgets and
 * announces the id last. A later click goes through a load method that reads the stored entry.
 */
using Platform.Content;
using Platform.Events;
using Platform.UI;

/// <summary>One card of the selection screen: title, subtitle, picture and the single-player and online buttons.</summary>
public sealed class SceneButton : Behaviour
{
    internal Text? _title;
    internal Text? _subtitle;
    internal RawImage? _image;
    internal Button? _singleplayer;
    internal Button? _multiplayer;
    internal GameEvent<string> _onInitialized = new();
    internal GameEvent<ContentReference?> _onLoadSingleplayer = new();
    internal GameEvent<string> _onLoadMultiplayer = new();
    internal SceneInfo? _sceneInfo;

    public SceneInfo? SceneInfo => _sceneInfo;

    public void Initialize(SceneInfo? info)
    {
        // Stored before the null check, so after a null info both load methods return without
        // raising an event.
        _sceneInfo = info;
        if (info is null) { Log.Error("SceneInfo is null. Cannot initialize SceneButton.", this); return; }
        if (_title is not null) _title.Value = info.Title;
        if (_subtitle is not null) _subtitle.Value = info.Subtitle;
        if (_image is not null) _image.Texture = info.Image;
        if (_singleplayer is not null)
        {
            _singleplayer.Interactable = info.Singleplayer;
            _singleplayer.OnClick.AddListener(LoadSingleplayer);
        }
        if (_multiplayer is not null)
        {
            _multiplayer.Interactable = info.Multiplayer;
            _multiplayer.OnClick.AddListener(LoadMultiplayer);
        }
        _onInitialized.Invoke(info.Id);
    }

    public void LoadSingleplayer()
    {
        if (_sceneInfo is null) return;
        Log.Info("Loading scene: " + _sceneInfo.Id, this);
        // The reference may be null; SceneSelection.PlaySingle answers that with a status message.
        _onLoadSingleplayer.Invoke(_sceneInfo.SceneReference);
    }

    public void LoadMultiplayer()
    {
        if (_sceneInfo is null) return;
        Log.Info("Loading multiplayer scene: " + _sceneInfo.Id, this);
        // Sends the id, not the reference, because hosting picks the scene by catalogue id.
        _onLoadMultiplayer.Invoke(_sceneInfo.Id);
    }
}
