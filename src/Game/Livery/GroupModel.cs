/*
 * Keeps the livery's layers as child objects, so sibling order is paint order and no separate list
 * has to be kept in step. Add, Duplicate and FromJson get their layers from the factories through
 * Make, then parent them here. Changes are announced by events, raised after the stack has its new
 * state, so a listener such as GroupView can rebuild from Childs. ToJson and FromJson turn the
 * stack into text and back.
 */
using System.Text.Json;
using Platform.Events;
using Platform.Rendering;

/// <summary>The layer stack: layers are its child objects in paint order (index 0 the bottom); it reads and writes the livery document.</summary>
public sealed class GroupModel : ModelBase
{
    /// <summary>
    /// Asked in array order; the first that returns a layer wins, so order matters where two accept
    /// the same data.
    /// </summary>
    internal ModelFactory[] _factories = [];
    internal GameEvent<ModelBase> _onAdded = new();
    internal GameEvent<ModelBase> _onRemoved = new();
    internal GameEvent _onLoaded = new();
    internal GameEvent _onSave = new();
    internal GameEvent _orderChanged = new();

    public GameEvent<ModelBase> OnAdded => _onAdded;
    public GameEvent<ModelBase> OnRemoved => _onRemoved;
    public GameEvent OnLoaded => _onLoaded;
    public GameEvent OnSave => _onSave;
    public GameEvent OrderChanged => _orderChanged;

    /// <summary>Number of child objects of the stack.</summary>
    public int Count => Transform.ChildCount;

    /// <summary>The layers in paint order, bottom first.</summary>
    public ModelBase[] Childs
    {
        // A new array on each call, so callers may change the stack while they loop over it.
        // Inactive children and those without a model are skipped, so its length can be below
        // Count and its indexes can differ from sibling indexes.
        get
        {
            var list = new List<ModelBase>(Transform.ChildCount);
            for (int i = 0; i < Transform.ChildCount; i++)
            {
                var child = Transform.GetChild(i).GameObject;
                if (!child.ActiveInHierarchy) continue;
                if (child.GetComponent<ModelBase>() is { } m) list.Add(m);
            }
            return list.ToArray();
        }
    }

    public override object? Value
    {
        get => Childs;
        set => throw new NotSupportedException("The layer stack is loaded with FromJson, not through its value.");
    }

    public override void Render(LiveryCanvas layer, IReadOnlyList<MeshRenderer> renderers, IReadOnlyList<Material> materials) { }

    /// <summary>Adds a layer made by the first factory that accepts the data; raises the added event.</summary>
    public ModelBase? Add(object? data)
    {
        var layer = InternalAdd(data);
        // Raised once the layer is parented, so listeners already find it in Childs.
        if (layer is not null) _onAdded.Invoke(layer);
        return layer;
    }

    /// <summary>The form interface bindings call with the library's add-data text.</summary>
    public ModelBase? Add(string data) => Add((object?)data);

    private ModelBase? InternalAdd(object? data)
    {
        var layer = Make(data);
        if (layer is null) return null;
        layer.Transform.SetParent(Transform, false);
        layer.Transform.SetAsLastSibling();
        return layer;
    }

    /// <summary>
    /// The new layer is not yet in the stack; the caller must parent it or destroy it.
    /// </summary>
    private ModelBase? Make(object? data)
    {
        foreach (var factory in _factories)
            if (factory.Create(data) is { } layer) return layer;
        return null;
    }

    public void Remove(ModelBase layer)
    {
        if (layer is null || layer.Transform.Parent != Transform) return;
        // Detached first, so the layer is gone from Childs when the removed event is raised.
        layer.Transform.SetParent(null, false);
        Destroy(layer.GameObject);
        _onRemoved.Invoke(layer);
    }

    /// <summary>A copy of the layer placed directly above it.</summary>
    public ModelBase? Duplicate(ModelBase layer)
    {
        if (layer is null || layer.Transform.Parent != Transform) return null;
        // The record serves twice: first as creation data to find the factory, then as the value
        // that fills the copy. Passing through JSON gives the copy a record of its own.
        var copy = Make(RecordElement(layer));
        if (copy is null) return null;
        copy.Value = RecordElement(layer);
        copy.GameObject.Name = layer.Id;
        copy.Transform.SetParent(Transform, false);
        // SetParent comes first because the index counts among this stack's children: a layer at 2
        // gets its copy at 3, and those above move up by one.
        copy.Transform.SetSiblingIndex(layer.Transform.GetSiblingIndex() + 1);
        _onAdded.Invoke(copy);
        _orderChanged.Invoke();
        return copy;
    }

    public void MoveUp(ModelBase layer) => Move(layer, +1);

    public void MoveDown(ModelBase layer) => Move(layer, -1);

    private void Move(ModelBase layer, int step)
    {
        if (layer is null || layer.Transform.Parent != Transform) return;
        // Clamped at both ends: with three layers, moving index 2 up gives 3, cut back to 2. The
        // order event is raised even then.
        int index = Math.Clamp(layer.Transform.GetSiblingIndex() + step, 0, Transform.ChildCount - 1);
        layer.Transform.SetSiblingIndex(index);
        _orderChanged.Invoke();
    }

    /// <summary>
    /// The layer's value must be a ProjectionStruct, or the cast throws; ToJson skips such layers
    /// instead.
    /// </summary>
    private static JsonElement RecordElement(ModelBase layer)
    {
        using var stream = new MemoryStream();
        // The inner using ends before the stream is read, because disposing the writer flushes its
        // last bytes.
        using (var w = new Utf8JsonWriter(stream)) ((ProjectionStruct)layer.Value!).Write(w);
        return LiveryJson.Parse(System.Text.Encoding.UTF8.GetString(stream.ToArray()))!.Value;
    }

    /// <summary>The livery document: "Date", "GameVersion", "Platform", then "Models" bottom layer first, compact.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            // Local time, in a fixed format whatever the player's culture.
            w.WriteString("Date", DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("GameVersion", Application.Version);
            w.WriteString("Platform", Application.Platform.ToString());
            w.WriteStartArray("Models");
            // Works from Childs, so inactive layers are not saved.
            foreach (var layer in Childs)
                if (layer.Value is ProjectionStruct record) record.Write(w);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Replaces the layers with the document's. The whole document is read and every layer made first; on any fault
    /// the new layers are dropped, the current ones stay, and <see cref="LiveryDocumentException"/> tells why.
    /// </summary>
    public void FromJson(string text)
    {
        var made = new List<ModelBase>();
        try
        {
            foreach (var (data, record) in Records(text))
            {
                var layer = Make(data) ?? throw new LiveryDocumentException("a layer record that no factory accepts");
                // Listed before its value is set, so a layer whose record fails is dropped with
                // the others.
                made.Add(layer);
                try
                {
                    layer.Value = record;
                }
                catch (ArgumentException e)
                {
                    // Callers then have one exception type to catch for a record that a layer
                    // refuses.
                    throw new LiveryDocumentException(e.Message);
                }
            }
        }
        catch
        {
            foreach (var layer in made) DestroyImmediate(layer.GameObject);
            throw;
        }
        // From here the document has been accepted. Childs is a snapshot, so detaching layers
        // inside the loop skips none.
        foreach (var old in Childs)
        {
            old.Transform.SetParent(null, false);
            Destroy(old.GameObject);
        }
        // Document order is bottom first, so appending each as the last sibling restores the paint
        // order.
        foreach (var layer in made)
        {
            layer.Transform.SetParent(Transform, false);
            layer.Transform.SetAsLastSibling();
        }
        // One event for the whole load; the added and removed events are not raised.
        _onLoaded.Invoke();
    }

    // The creation data and the record of every layer, read and checked before anything changes.
    private static List<(object data, JsonElement record)> Records(string text)
    {
        var root = LiveryJson.Parse(text) ?? throw new LiveryDocumentException("the text is not JSON");
        if (root.ValueKind != JsonValueKind.Object) throw new LiveryDocumentException("the document is not a JSON object");
        // Only the presence of the headers is checked; their values are not read.
        foreach (var header in new[] { "Date", "GameVersion", "Platform" })
            if (!root.TryGetProperty(header, out _)) throw new LiveryDocumentException($"\"{header}\" is missing");
        var list = new List<(object, JsonElement)>();
        if (root.TryGetProperty("Models", out var models))
        {
            if (models.ValueKind != JsonValueKind.Array) throw new LiveryDocumentException("\"Models\" is not an array");
            foreach (var record in models.EnumerateArray())
            {
                if (record.ValueKind != JsonValueKind.Object) throw new LiveryDocumentException("a layer record is not an object");
                // The whole record is also the creation data, from which a factory reads what it
                // needs.
                list.Add((record, record));
            }
            return list;
        }
        // The older form: one member per layer named "index:kind".
        foreach (var member in root.EnumerateObject())
        {
            if (member.Name is "Date" or "GameVersion" or "Platform") continue;
            // "0:decal" gives "decal" as creation data, which DecalFactory answers with a blank
            // template. The index is not read: layers follow the order of members in the text. A
            // name without a colon is refused.
            var parts = member.Name.Split(':');
            if (parts.Length < 2) throw new LiveryDocumentException($"member \"{member.Name}\" names no layer kind");
            if (member.Value.ValueKind != JsonValueKind.Object) throw new LiveryDocumentException($"member \"{member.Name}\" is not a record");
            list.Add((parts[1], member.Value));
        }
        return list;
    }
}
