/*
 * Splits a mod path, looks each part up in a string table and joins the results. Missing parts
 * keep their raw name, so a path can come out partly localised. Without a table the text is
 * returned unchanged with a warning.
 */
using Platform.Services.Localization;
using Quillmar.Mods.UI;

namespace Quillmar.Mods.Localization;

/// <summary>Localises a mod path part by part: "engine/stage" becomes the engine entry, " / " and the stage entry.</summary>
public sealed class StringTableTextProvider : Behaviour, ITextProvider
{
    public const string ModsTable = "Mods";

    internal string _splitter = "/";
    internal string _joiner = " / ";
    internal StringTable? _table;

    public string ProcessText(string text)
    {
        if (_table is null)
        {
            Log.Warning("No string table is assigned.", this);
            return text;
        }
        // With no splitter the whole text is looked up as one entry.
        if (string.IsNullOrEmpty(_splitter)) return Lookup(text);
        return string.Join(_joiner, text.Split(_splitter).Select(Lookup));
    }

    private string Lookup(string name)
    {
        // ProcessText has already ruled out a null table.
        if (_table!.TryGetEntry(name, out var localised, out var comment))
        {
            if (comment is not null) Log.Info("Found metadata comment for " + name + " - " + comment, this);
            return localised;
        }
        Log.Error("Entry '" + name + "' not found in table '" + _table.Name + "'.", this);
        return name;
    }
}
