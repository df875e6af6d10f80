/*
 * Keeps a car's livery on disk as a PNG and a JSON document that share one file name. Start runs a
 * coroutine that waits for the controller's target, takes the file name from it and, if allowed,
 * loads the document. Save and Load both need that name and a layer group, and do nothing without
 * them. Each also caches the document it handled, less its header, and NeedsSaving compares the
 * current layers with that cache. Export and Import pass the same document through the clipboard
 * and leave the cache alone.
 */
using System.Text.Json;
using Platform.Events;
using Platform.Rendering;
using Quillmar.Vehicles;

/// <summary>Saves the livery (PNG and document) under the car's purchase id, loads it, exports it to the clipboard and imports it, and knows whether changes are unsaved.</summary>
public sealed class LiverySaver : Behaviour
{
    internal bool _autoLoad = true;
    internal GameEvent _onSaved = new();
    internal GameEvent _onImported = new();
    internal GameEvent _onExported = new();
    /// <summary>Raised with a player-facing text when a document cannot be loaded or imported.</summary>
    internal GameEvent<string> _onFailed = new();
    /// <summary>
    /// Awake overwrites this with the livery folder, so a value set earlier is lost.
    /// </summary>
    internal string _savePath = "";
    internal string? _fileName;
    internal LiveryController? _controller;
    internal JsonElement _cachedJson;
    /// <summary>
    /// Tells whether _cachedJson holds a document yet; once set it stays set.
    /// </summary>
    private bool _hasCache;

    public string? FileName => _fileName;

    protected internal override void Awake()
    {
        _controller = GetComponent<LiveryController>();
        _savePath = LiveryFileName.Folder;
    }

    protected internal override void Start() => StartCoroutine(WaitForTarget());

    private System.Collections.IEnumerator WaitForTarget()
    {
        yield return null;
        yield return null;
        while (_controller?.Target is null) yield return null;
        // The name is taken once, from the first target seen; a later target does not change it.
        _fileName = FileNameOf(_controller.Target);
        // With auto-load off the name is still set, so Save works.
        if (_fileName is not null && _autoLoad) Load();
    }

    /// <summary>The car's purchase id, or its plain object name without "(Clone)"; null (with an error) for anything that is not safe as a file name.</summary>
    public static string? FileNameOf(GameObject target)
    {
        var livery = target.GetComponentInChildren<ILivery>(true);
        string name = livery is not null ? livery.ID : target.Name.Replace("(Clone)", "", StringComparison.Ordinal).Trim();
        // A livery with a bad id is refused rather than falling back to the object's name. Without
        // a livery, "Car(Clone)" is checked as "Car".
        bool ok = livery is not null ? LiveryFileName.IsValidId(name) : LiveryFileName.IsPlainName(name);
        if (ok) return name;
        Log.Error($"\"{name}\" cannot name a livery file; the livery is not saved or loaded.");
        return null;
    }

    private string? PathOf(string extension) => _fileName is null ? null : Path.Combine(_savePath, _fileName + extension);

    public void Save()
    {
        if (_controller?.Group is not { } group || PathOf(".png") is not { } png || PathOf(".json") is not { } json) return;
        Directory.CreateDirectory(_savePath);
        var texture = _controller.RenderFinal();
        // The rendered texture is destroyed even when encoding or writing fails. The exception
        // still leaves Save, so the document, the cache and the saved event are not reached.
        try
        {
            AtomicFile.WriteAllBytes(png, PngCodec.Encode(texture));
        }
        finally
        {
            Destroy(texture);
        }
        Log.Info("Saved texture to " + png);
        string text = group.ToJson();
        AtomicFile.WriteAllText(json, text);
        // The text just written is the text cached, so both describe the same layers.
        CacheJson(text);
        Log.Info("Saved json to " + json);
        _onSaved.Invoke();
    }

    public void Load()
    {
        if (_controller?.Group is not { } group || PathOf(".json") is not { } path) return;
        if (!File.Exists(path))
        {
            Log.Info("No file found at " + path);
            return;
        }
        string text = File.ReadAllText(path);
        Log.Info("Loading json: " + text);
        try
        {
            group.FromJson(text);
            // Reached only when the group accepted the text, so a rejected document never becomes
            // the saved state.
            CacheJson(text);
        }
        catch (LiveryDocumentException e)
        {
            Log.Error(e.Message + " (" + path + ")");
            _onFailed.Invoke("The saved livery could not be loaded.");
        }
    }

    public void Export()
    {
        if (_controller?.Group is not { } group) return;
        Platform.UI.CanvasSystem.Clipboard.SetText(group.ToJson());
        Log.Info("Exported to clipboard");
        _onExported.Invoke();
    }

    /// <summary>Replaces the layers with a document's text; a bad text leaves them and tells the player.</summary>
    public void Import(string? text)
    {
        if (string.IsNullOrEmpty(text) || _controller?.Group is not { } group) return;
        try
        {
            // The cache is not updated here: imported layers that differ from it count as unsaved
            // until Save runs.
            group.FromJson(text);
        }
        catch (LiveryDocumentException e)
        {
            Log.Error(e.Message);
            _onFailed.Invoke("The clipboard holds no livery.");
            return;
        }
        Log.Info("Imported from clipboard");
        _onImported.Invoke();
    }

    /// <summary>Imports the clipboard's text.</summary>
    public void ImportClipboard() => Import(Platform.UI.CanvasSystem.Clipboard.GetText());

    public void CacheJson(string text)
    {
        if (StripHeader(text) is { } body)
        {
            _cachedJson = body;
            _hasCache = true;
        }
    }

    public bool NeedsSaving()
    {
        var current = _controller?.Group is { } group ? StripHeader(group.ToJson()) : null;
        // Without a cache or a group the answer is "needs saving". DeepEquals ignores the order of
        // object members but not of array items.
        bool same = _hasCache && current is { } c && JsonElement.DeepEquals(c, _cachedJson);
        if (same) return false;
        Log.Info("Livery needs saving");
        return true;
    }

    /// <summary>
    /// Drops the three header members at the top level only, so a new date alone is no change:
    /// {"Date":"x","A":1} becomes {"A":1}. Text that is not a JSON object gives null.
    /// </summary>
    private static JsonElement? StripHeader(string text)
    {
        if (LiveryJson.Parse(text) is not { ValueKind: JsonValueKind.Object } root) return null;
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            foreach (var m in root.EnumerateObject())
                if (m.Name is not ("Date" or "GameVersion" or "Platform")) m.WriteTo(w);
            w.WriteEndObject();
        }
        return LiveryJson.Parse(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }
}
