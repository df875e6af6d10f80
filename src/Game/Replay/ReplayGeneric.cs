/*
 * Samples another component's members through reflection and writes the samples back on replay.
 * UpdateMembers derives the rows from the component's type, Awake resolves each row's name to a
 * field or property, and Record and Replay then work on those resolved members. Rows, resolved
 * members and sample values are tied together by index alone, so once the rows change, Awake has
 * to run again before recording or replaying.
 */
using System.Reflection;

/// <summary>Records chosen members (bool, int, float, vector or rotation fields and properties) of another component.</summary>
public sealed partial class ReplayGeneric : Behaviour, IReplayable
{
    /// <summary>Switches about editing rather than the game, never offered.</summary>
    public static readonly IReadOnlyList<string> IGNORED_MEMBERS = ["RunInEditMode", "UseGUILayout"];

    internal int _id = ReplayObject.NewId();
    internal Component? _component;
    internal MemberData[] _members = [];
    internal MemberInfo?[] _membersCache = [];

    public int ID => _id;

    /// <summary>
    /// Refreshes the rows from the component's type: new members of an offered type are appended as recorded,
    /// rows of vanished members go, and rows that stay keep their order and their Record flag.
    /// </summary>
    public void UpdateMembers()
    {
        if (_component is null)
        {
            _members = [];
            return;
        }
        var collected = new List<(string name, Type type)>();
        var type = _component.GetType();
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!IGNORED_MEMBERS.Contains(field.Name)) collected.Add((field.Name, field.FieldType));
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (property.CanRead && property.CanWrite && property.GetIndexParameters().Length == 0 && !IGNORED_MEMBERS.Contains(property.Name))
                collected.Add((property.Name, property.PropertyType));

        var rows = new List<MemberData>(_members);
        foreach (var (name, memberType) in collected)
        {
            if (rows.Exists(r => r.Name == name)) continue;
            // A type whose kind is Empty has no form a sample could carry, so its member gets no
            // row.
            if (ReplayValue.KindOf(memberType) == ReplayValueKind.Empty) continue;
            rows.Add(new MemberData { Name = name, Type = memberType.Name, Record = true });
        }
        // Compares names against everything collected, types not offered included, so a row goes
        // only when no collected member bears its name.
        rows.RemoveAll(r => !collected.Exists(c => c.name == r.Name));
        _members = rows.ToArray();
    }

    protected internal override void Awake()
    {
        _membersCache = new MemberInfo?[_members.Length];
        if (_component is null) return;
        var type = _component.GetType();
        // Static is included here though UpdateMembers collects instance members alone; Record and
        // Replay therefore pass null as the target for a static one.
        const BindingFlags any = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static;
        for (int i = 0; i < _members.Length; i++)
        {
            var found = type.GetMember(_members[i].Name, any);
            // A name that is missing or belongs to, say, a method leaves null, which keeps later
            // indices aligned with _members.
            _membersCache[i] = found.Length > 0 && found[0] is FieldInfo or PropertyInfo ? found[0] : null;
        }
    }

    public ReplayValue[] Record(out bool disconnected)
    {
        disconnected = false;
        // One slot per row, recorded or not, so index i means the same row in Replay; skipped
        // slots keep the default value.
        var sample = new ReplayValue[_members.Length];
        if (_component is null) return sample;
        for (int i = 0; i < _members.Length; i++)
        {
            if (!_members[i].Record || i >= _membersCache.Length) continue;
            sample[i] = _membersCache[i] switch
            {
                FieldInfo field => ReplayValue.FromObject(field.GetValue(field.IsStatic ? null : _component)),
                PropertyInfo { CanRead: true } property => ReplayValue.FromObject(property.GetValue(property.GetMethod!.IsStatic ? null : _component)),
                _ => ReplayValue.Empty,
            };
        }
        return sample;
    }

    public void Replay(ReplayValue[] data)
    {
        if (_component is null) return;
        // The shortest of the three bounds the loop: 5 rows, 3 values and 5 cached members restore
        // the first 3.
        int count = Math.Min(_members.Length, Math.Min(data.Length, _membersCache.Length));
        for (int i = 0; i < count; i++)
        {
            if (!_members[i].Record || data[i].IsEmpty) continue;
            var value = data[i].ToObject();
            switch (_membersCache[i])
            {
                // Readonly and const fields are left alone, and a sample of another kind than the
                // field's type is skipped instead of reaching SetValue.
                case FieldInfo field when !field.IsInitOnly && !field.IsLiteral && ReplayValue.KindOf(field.FieldType) == data[i].Kind:
                    field.SetValue(field.IsStatic ? null : _component, value);
                    break;
                case PropertyInfo { CanWrite: true } property when ReplayValue.KindOf(property.PropertyType) == data[i].Kind:
                    property.SetValue(property.SetMethod!.IsStatic ? null : _component, value);
                    break;
            }
        }
    }
}
