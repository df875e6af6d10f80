/*
 * Ties a layer's decal id to the picture it projects. Setting DecalId looks the picture up and
 * announces the change; Value goes through the same setter, so a loaded record gets its picture
 * too.
 */
using Platform.Rendering;

/// <summary>A layer projecting a picture from the decal library.</summary>
public sealed class DecalModel : ProjectionModel
{
    public const string ID = "decal";

    internal BaseDecalCollection? _textures;
    internal string? _decalId;
    private Texture2D? _texture;

    public override string Id => ID;

    public override Texture2D? Texture => _texture;

    public string? DecalId
    {
        get => _decalId;
        set
        {
            // Id and picture are both set before the change is raised, so listeners see a matching
            // pair. Without a collection the id is kept and the picture is null.
            _decalId = value;
            _texture = value is null ? null : _textures?[value];
            RaiseChanged();
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        // An id already in the field has had no lookup yet; the setter does it.
        if (!string.IsNullOrEmpty(_decalId)) DecalId = _decalId;
    }

    public override object? Value
    {
        get => new DecalStruct(ProjectionValue(), _decalId) { Id = ID };
        set
        {
            var record = RecordOf(value, o => new DecalStruct(o));
            // Thrown before anything is changed; GroupModel.FromJson turns it into a
            // LiveryDocumentException.
            if (record is null) throw new ArgumentException("A decal layer takes a decal record.", nameof(value));
            DecalId = record.DecalId;
            ApplyProjection(record);
        }
    }
}
