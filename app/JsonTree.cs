/*
 * Converts a tree of plain values into JsonNode objects by recursion, then lets the root node
 * print itself. ToNode picks the conversion from the runtime type and calls ToObject or ToArray
 * for containers, which call it back for each child.
 */
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pebblegrove.App;

/// <summary>
/// Writes the reports' loose trees (dictionaries, lists, numbers, strings) as JSON without the
/// reflection-based serializer, so the natively compiled game writes them too.
/// </summary>
public static class JsonTree
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>
    /// A null root has no node to print, so the text null is returned directly.
    /// </summary>
    public static string Write(object? value, bool indented = true) =>
        ToNode(value)?.ToJsonString(indented ? Indented : null) ?? "null";

    /// <summary>
    /// The order of cases matters: strings, JSON containers and dictionaries are enumerable too, so
    /// they must be matched before IEnumerable. Types not listed, such as enums or short, are
    /// written as strings.
    /// </summary>
    public static JsonNode? ToNode(object? value) =>
        value switch
        {
            null => null,
            JsonNode node => node,
            string s => JsonValue.Create(s),
            bool b => JsonValue.Create(b),
            int i => JsonValue.Create(i),
            long l => JsonValue.Create(l),
            float f => JsonValue.Create(f),
            double d => JsonValue.Create(d),
            decimal m => JsonValue.Create(m),
            IDictionary map => ToObject(map),
            IEnumerable list => ToArray(list),
            _ => JsonValue.Create(value.ToString()),
        };

    private static JsonObject ToObject(IDictionary map)
    {
        var o = new JsonObject();
        foreach (DictionaryEntry e in map)
            o[e.Key.ToString() ?? ""] = ToNode(e.Value);
        return o;
    }

    private static JsonArray ToArray(IEnumerable list)
    {
        var a = new JsonArray();
        foreach (var item in list)
            a.Add(ToNode(item));
        return a;
    }
}
