/// <summary>One recorded value: empty, a bool, an int, a float, a 3-vector or a rotation.</summary>
public readonly struct ReplayValue : IEquatable<ReplayValue>
{
    /// <summary>
    /// Holds a float in X, a vector in X, Y and Z, or a rotation in all four; zero for the other
    /// kinds.
    /// </summary>
    private readonly Vector4 _v;
    /// <summary>
    /// Holds an int, or 1 and 0 for a bool; zero for the other kinds. The factories zero whichever
    /// field a kind does not use, so equality and hashing can take both fields whole.
    /// </summary>
    private readonly int _i;

    private ReplayValue(ReplayValueKind kind, Vector4 v, int i)
    {
        Kind = kind;
        _v = v;
        _i = i;
    }

    public ReplayValueKind Kind { get; }

    /// <summary>
    /// The default struct has Kind 0, which is Empty, so the elements of a freshly allocated array
    /// are valid empty values.
    /// </summary>
    public static ReplayValue Empty => default;

    public bool IsEmpty => Kind == ReplayValueKind.Empty;

    public static ReplayValue FromBool(bool value) => new(ReplayValueKind.Bool, default, value ? 1 : 0);
    public static ReplayValue FromInt(int value) => new(ReplayValueKind.Int, default, value);
    public static ReplayValue FromFloat(float value) => new(ReplayValueKind.Float, new Vector4(value, 0f, 0f, 0f), 0);
    public static ReplayValue FromVector3(Vector3 value) => new(ReplayValueKind.Vector3, new Vector4(value, 0f), 0);
    public static ReplayValue FromRotation(Quaternion value) => new(ReplayValueKind.Rotation, new Vector4(value.X, value.Y, value.Z, value.W), 0);

    /// <summary>
    /// These conversions let a recorder list plain values, as ReplayTransform does with a position
    /// and a rotation in one array. The kind follows from the static type: 1 becomes an Int, 1f a
    /// Float.
    /// </summary>
    public static implicit operator ReplayValue(bool value) => FromBool(value);
    public static implicit operator ReplayValue(int value) => FromInt(value);
    public static implicit operator ReplayValue(float value) => FromFloat(value);
    public static implicit operator ReplayValue(Vector3 value) => FromVector3(value);
    public static implicit operator ReplayValue(Quaternion value) => FromRotation(value);

    /// <summary>
    /// The As properties do not convert between kinds. Reading AsFloat from an Int 3 throws, so
    /// check Kind first or use the TryGet methods when the sample may hold something else.
    /// </summary>
    public bool AsBool => Kind == ReplayValueKind.Bool ? _i != 0 : throw WrongKind(ReplayValueKind.Bool);
    public int AsInt => Kind == ReplayValueKind.Int ? _i : throw WrongKind(ReplayValueKind.Int);
    public float AsFloat => Kind == ReplayValueKind.Float ? _v.X : throw WrongKind(ReplayValueKind.Float);
    public Vector3 AsVector3 => Kind == ReplayValueKind.Vector3 ? new Vector3(_v.X, _v.Y, _v.Z) : throw WrongKind(ReplayValueKind.Vector3);
    public Quaternion AsRotation => Kind == ReplayValueKind.Rotation ? new Quaternion(_v.X, _v.Y, _v.Z, _v.W) : throw WrongKind(ReplayValueKind.Rotation);

    /// <summary>The value as a boxed object of its own type (null when empty), for writing into a named member.</summary>
    public object? ToObject() => Kind switch
    {
        ReplayValueKind.Bool => _i != 0,
        ReplayValueKind.Int => _i,
        ReplayValueKind.Float => _v.X,
        ReplayValueKind.Vector3 => AsVector3,
        ReplayValueKind.Rotation => AsRotation,
        _ => null,
    };

    /// <summary>The value of a member read by name; empty when its type is not one of the five kinds.</summary>
    public static ReplayValue FromObject(object? value) => value switch
    {
        bool b => FromBool(b),
        int i => FromInt(i),
        float f => FromFloat(f),
        Vector3 v => FromVector3(v),
        Quaternion q => FromRotation(q),
        _ => Empty,
    };

    /// <summary>The kind a member of this type records as, or Empty when the type is not offered.</summary>
    public static ReplayValueKind KindOf(Type type)
    {
        // The comparison is exact: an enum, a double or a nullable int gives Empty. FromObject
        // must accept the same five types, or a member offered here would record as empty.
        if (type == typeof(bool)) return ReplayValueKind.Bool;
        if (type == typeof(int)) return ReplayValueKind.Int;
        if (type == typeof(float)) return ReplayValueKind.Float;
        if (type == typeof(Vector3)) return ReplayValueKind.Vector3;
        if (type == typeof(Quaternion)) return ReplayValueKind.Rotation;
        return ReplayValueKind.Empty;
    }

    /// <summary>Element index of a sample when it exists and is a vector.</summary>
    public static bool TryGetVector3(ReplayValue[] sample, int index, out Vector3 value)
    {
        // The casts fold two range checks into one: index -1 becomes 4294967295, which is not
        // below any array length. The range test comes first, so a short sample gives false
        // instead of an exception. The array itself must not be null.
        bool ok = (uint)index < (uint)sample.Length && sample[index].Kind == ReplayValueKind.Vector3;
        value = ok ? sample[index].AsVector3 : default;
        return ok;
    }

    /// <summary>Element index of a sample when it exists and is a rotation.</summary>
    public static bool TryGetRotation(ReplayValue[] sample, int index, out Quaternion value)
    {
        // A failed read hands back the identity rotation rather than a default quaternion, whose
        // four components are all zero and which is no rotation at all.
        bool ok = (uint)index < (uint)sample.Length && sample[index].Kind == ReplayValueKind.Rotation;
        value = ok ? sample[index].AsRotation : Quaternion.Identity;
        return ok;
    }

    /// <summary>
    /// Kind takes part, so Int 1 and Bool true differ although both store 1 in _i. Floats are
    /// compared without tolerance.
    /// </summary>
    public bool Equals(ReplayValue other) => Kind == other.Kind && _i == other._i && _v.Equals(other._v);
    public override bool Equals(object? obj) => obj is ReplayValue other && Equals(other);
    /// <summary>
    /// Combines the same three parts that Equals compares; a field added to one must be added to
    /// the other.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Kind, _i, _v);
    public static bool operator ==(ReplayValue a, ReplayValue b) => a.Equals(b);
    public static bool operator !=(ReplayValue a, ReplayValue b) => !a.Equals(b);

    /// <summary>
    /// Numbers use the invariant culture, so 1.5 keeps its point whatever the system's language,
    /// and the R format gives a float enough digits to be parsed back to the same value.
    /// </summary>
    public override string ToString() => Kind switch
    {
        ReplayValueKind.Empty => "empty",
        ReplayValueKind.Bool => AsBool ? "true" : "false",
        ReplayValueKind.Int => _i.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ReplayValueKind.Float => _v.X.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        ReplayValueKind.Vector3 => AsVector3.ToString(),
        _ => AsRotation.ToString(),
    };

    /// <summary>
    /// Returns the exception instead of throwing it, because the As properties need a throw
    /// expression as the last branch of their conditionals.
    /// </summary>
    private InvalidOperationException WrongKind(ReplayValueKind wanted) => new($"The replay value is {Kind}, not {wanted}.");
}
