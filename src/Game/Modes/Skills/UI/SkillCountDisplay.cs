/*
 * Runs once from Start as a coroutine that walks the skill counters, adds a row for each, pauses
 * between rows, and closes with a spacer and a total row. List drives AddRow, which instantiates
 * the row template under the content and fills its title and value texts.
 */
using System.Collections;
using System.Globalization;
using Platform.SharedValues;
using Platform.UI;

namespace Quillmar.SkillPoints;

/// <summary>The run's summary: a row per skill with how often it was earned, one by one, then the total count.</summary>
public sealed class SkillCountDisplay : Behaviour
{
    public const string TitlePath = "Root/Title";
    public const string ValuePath = "Root/Value";

    internal Transform? _content;
    internal Prefab? _skillTemplate;
    internal Prefab? _spaceTemplate;
    internal ValueList<SharedAsset>? _skillsCount;
    internal float _delay;
    internal float _interval = 1f;

    protected internal override void Start() => StartCoroutine(List());

    private IEnumerator List()
    {
        yield return new WaitForSeconds(_delay);
        int total = 0;
        if (_skillsCount is not null)
        {
            // Loops over a copy because the coroutine pauses inside the loop, and a counter added
            // to the list during a pause would otherwise disturb the enumeration.
            foreach (var counter in _skillsCount.ToArray())
            {
                if (counter is not IntVariable v) continue;
                total += v.Value;
                AddRow(v.Name, v.Value);
                yield return new WaitForSeconds(_interval);
            }
        }
        if (_content is not null) _spaceTemplate?.Instantiate(_content);
        AddRow("Total", total);
    }

    /// <summary>A count as a row shows it: "1,234x".</summary>
    public static string FormatCount(int count) => count.ToString("N0", CultureInfo.CurrentCulture) + "x";

    private void AddRow(string title, int value)
    {
        // Without a template or a content parent no row appears, but List still sums the total and
        // still pauses.
        if (_skillTemplate is null || _content is null) return;
        var row = _skillTemplate.Instantiate(_content);
        if (row.Transform.Find(TitlePath)?.GetComponent<Text>() is { } t) t.Value = title;
        if (row.Transform.Find(ValuePath)?.GetComponent<Text>() is { } v) v.Value = FormatCount(value);
    }
}
