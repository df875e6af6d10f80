/*
 * Turns the text of an action file into a plain object with its name and its maps in file order.
 * Parse has JsonReader build the whole document as untyped dictionaries and lists first, then
 * picks out the few members it needs by type tests and ignores the rest. The reader is a recursive
 * descent over one string: its methods share the position _i, and the Read methods leave it just
 * past what they read. Errors in syntax or shape end the parse with a FormatException.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace InputActionsGenerator;

/// <summary>What the wrapper needs of an action file: the asset's name and each map's name with its actions' names, in order.</summary>
internal sealed class ActionFile
{
    public string Name = "";
    public readonly List<(string Name, List<string> Actions)> Maps = new();

    /// <summary>Reads the file's JSON; a malformed file or one without maps throws FormatException saying where.</summary>
    public static ActionFile Parse(string json)
    {
        var root = new JsonReader(json).ReadDocument() as Dictionary<string, object?>
            ?? throw new FormatException("the file is not a JSON object");
        // A missing or non-text name is no error here and leaves an empty string, unlike the names
        // of maps and actions.
        var file = new ActionFile { Name = root.TryGetValue("name", out var n) && n is string name ? name : "" };
        if (!root.TryGetValue("maps", out var maps) || maps is not List<object?> mapList)
            throw new FormatException("the file has no \"maps\" list");
        foreach (var m in mapList)
        {
            if (m is not Dictionary<string, object?> map || !map.TryGetValue("name", out var mn) || mn is not string mapName)
                throw new FormatException("a map has no \"name\"");
            var actions = new List<string>();
            // A map whose actions are missing or not a list is kept with no actions.
            if (map.TryGetValue("actions", out var a) && a is List<object?> actionList)
                foreach (var action in actionList)
                {
                    if (action is not Dictionary<string, object?> ad || !ad.TryGetValue("name", out var an) || an is not string actionName)
                        throw new FormatException($"an action of map '{mapName}' has no \"name\"");
                    actions.Add(actionName);
                }
            file.Maps.Add((mapName, actions));
        }
        return file;
    }

    /// <summary>A small reader of standard JSON into dictionaries, lists, strings, doubles, booleans and nulls.</summary>
    private sealed class JsonReader
    {
        private readonly string _s;
        private int _i;

        public JsonReader(string s) => _s = s;

        public object? ReadDocument()
        {
            var value = ReadValue();
            SkipSpace();
            // ReadValue stops at the end of the first value, so a second one, as in {} {}, only
            // shows up here.
            if (_i != _s.Length) throw Error("text after the document");
            return value;
        }

        private object? ReadValue()
        {
            SkipSpace();
            if (_i >= _s.Length) throw Error("the document ends early");
            char c = _s[_i];
            switch (c)
            {
                case '{': return ReadObject();
                case '[': return ReadArray();
                case '"': return ReadString();
                case 't': Expect("true"); return true;
                case 'f': Expect("false"); return false;
                case 'n': Expect("null"); return null;
                // Anything else counts as a number, so a stray character or a trailing comma in an
                // array ends in ReadNumber's error.
                default: return ReadNumber();
            }
        }

        private Dictionary<string, object?> ReadObject()
        {
            var result = new Dictionary<string, object?>(StringComparer.Ordinal);
            _i++;
            SkipSpace();
            // The empty object is handled apart because the loop demands a member name, after a
            // comma as well, so {"a":1,} is refused.
            if (Peek() == '}') { _i++; return result; }
            while (true)
            {
                SkipSpace();
                if (Peek() != '"') throw Error("a member name is expected");
                string key = ReadString();
                SkipSpace();
                if (Peek() != ':') throw Error("':' is expected");
                _i++;
                // A repeated name overwrites the earlier value.
                result[key] = ReadValue();
                SkipSpace();
                char c = Peek();
                // The position moves on before the tests, so the error below names the place after
                // the character found.
                _i++;
                if (c == '}') return result;
                if (c != ',') throw Error("',' or '}' is expected");
            }
        }

        private List<object?> ReadArray()
        {
            var result = new List<object?>();
            _i++;
            SkipSpace();
            if (Peek() == ']') { _i++; return result; }
            while (true)
            {
                result.Add(ReadValue());
                SkipSpace();
                char c = Peek();
                _i++;
                if (c == ']') return result;
                if (c != ',') throw Error("',' or ']' is expected");
            }
        }

        private string ReadString()
        {
            var sb = new StringBuilder();
            // The callers have seen the opening quote, so it is skipped unchecked.
            _i++;
            while (true)
            {
                if (_i >= _s.Length) throw Error("a text is not closed");
                char c = _s[_i++];
                if (c == '"') return sb.ToString();
                if (c != '\\') { sb.Append(c); continue; }
                if (_i >= _s.Length) throw Error("a text is not closed");
                char e = _s[_i++];
                switch (e)
                {
                    case '"': case '\\': case '/': sb.Append(e); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        if (_i + 4 > _s.Length) throw Error("a \\u escape is cut short");
                        // One escape yields one UTF-16 unit; a character beyond the basic plane
                        // comes as two escapes, whose halves are appended in turn and form the
                        // pair.
                        sb.Append((char)int.Parse(_s.Substring(_i, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture));
                        _i += 4;
                        break;
                    default: throw Error($"unknown escape '\\{e}'");
                }
            }
        }

        private double ReadNumber()
        {
            // The loop takes the whole run of characters a number may hold and leaves the grammar
            // to TryParse: 1e3 gives 1000, while 1-2 is refused as a whole.
            int start = _i;
            while (_i < _s.Length && "+-0123456789.eE".IndexOf(_s[_i]) >= 0) _i++;
            if (start == _i || !double.TryParse(_s.Substring(start, _i - start), NumberStyles.Float, CultureInfo.InvariantCulture, out double d))
                throw Error("a value is expected");
            return d;
        }

        private void Expect(string word)
        {
            // The comparison stops at the end of the text, so a cut-off word such as tru differs
            // from true instead of running out of range.
            if (string.CompareOrdinal(_s, _i, word, 0, word.Length) != 0) throw Error($"'{word}' is expected");
            _i += word.Length;
        }

        /// <summary>
        /// The '\0' at the end of the text matches none of the characters the callers look for, so
        /// they need no length check.
        /// </summary>
        private char Peek() => _i < _s.Length ? _s[_i] : '\0';

        private void SkipSpace()
        {
            while (_i < _s.Length && char.IsWhiteSpace(_s[_i])) _i++;
        }

        private FormatException Error(string what) => new($"{what} at character {_i}");
    }
}
