using System.Text.Json;

/// <summary>The saved record of a projected layer: where it is aimed from, how the picture sits in the window, its colour.</summary>
public class ProjectionStruct
{
    public string? Id;
    public Vector2 Offset;
    public Vector2 Scale;
    public float Tilt;
    public float AngleThreshold;
    public float FarPlane;
    public bool Mirror;
    public bool Flip;
    public Vector3 Target;
    public Vector3 Direction;
    public LiveryColor Color;

    public ProjectionStruct() { }

    /// <summary>Copies every member of another record (derived records start from their projection part).</summary>
    public ProjectionStruct(ProjectionStruct other)
    {
        Id = other.Id;
        Offset = other.Offset;
        Scale = other.Scale;
        Tilt = other.Tilt;
        AngleThreshold = other.AngleThreshold;
        FarPlane = other.FarPlane;
        Mirror = other.Mirror;
        Flip = other.Flip;
        Target = other.Target;
        Direction = other.Direction;
        Color = other.Color;
    }

    /// <summary>Reads the projection members of a parsed record by name; a missing member keeps its default.</summary>
    public ProjectionStruct(JsonElement o)
    {
        Id = LiveryJson.String(o, "Id");
        Offset = LiveryJson.Vector2(o, "Offset");
        Scale = LiveryJson.Vector2(o, "Scale");
        Tilt = LiveryJson.Float(o, "Tilt");
        AngleThreshold = LiveryJson.Float(o, "AngleThreshold");
        FarPlane = LiveryJson.Float(o, "FarPlane");
        Mirror = LiveryJson.Bool(o, "Mirror");
        Flip = LiveryJson.Bool(o, "Flip");
        Target = LiveryJson.Vector3(o, "Target");
        Direction = LiveryJson.Vector3(o, "Direction");
        Color = LiveryJson.Color(o, "Color");
    }

    /// <summary>Writes the record as one JSON object.</summary>
    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("Id", Id);
        LiveryJson.Write(w, "Offset", Offset);
        LiveryJson.Write(w, "Scale", Scale);
        w.WriteNumber("Tilt", Tilt);
        w.WriteNumber("AngleThreshold", AngleThreshold);
        w.WriteNumber("FarPlane", FarPlane);
        w.WriteBoolean("Mirror", Mirror);
        w.WriteBoolean("Flip", Flip);
        LiveryJson.Write(w, "Target", Target);
        LiveryJson.Write(w, "Direction", Direction);
        LiveryJson.Write(w, "Color", Color);
        WriteOwn(w);
        w.WriteEndObject();
    }

    /// <summary>The members a derived record adds.</summary>
    protected virtual void WriteOwn(Utf8JsonWriter w) { }
}
