/*
 * Receives collections converted from Lua tables and returns them as text that tests can compare.
 * Map, Interface and Items go through the recursive Show, so a map with a = 1 and l = ['x'] reads
 * `{a=1,l=[x]}`; the flat collections are simply joined or summed.
 */
using System.Globalization;
using Pavrin.Lua;

namespace Sample;

/// <summary>Takes host collections from scripts and shows what arrived, nested values included.</summary>
[LuaExpose]
public class Collector
{
    /// <summary>
    /// Static, so a test can read in C# what a script assigned; the value stays until it is
    /// cleared.
    /// </summary>
    public static Dictionary<string, object?>? Stored { get; set; }

    public static List<string>? StoredNames;

    public string Map(Dictionary<string, object?> map) => Show(map);

    public string Interface(IDictionary<string, object?>? map) => map == null ? "null" : Show(map);

    public string Names(List<string> names) => string.Join(",", names);

    public double Sum(double[] values) => values.Sum();

    /// <summary>
    /// Adds the runtime type name, because the parameter is only an interface.
    /// </summary>
    public string Counts(IList<int> counts) => counts.GetType().Name + ":" + string.Join(",", counts);

    public string Flags(bool[] flags) => string.Join(",", flags);

    public string Items(IList<object?> items) => Show(items);

    /// <summary>
    /// Returns a fixed word, so the result tells which overload was chosen.
    /// </summary>
    public string Pick(LuaTable table) => "LuaTable";

    public string Pick(Dictionary<string, object?> map) => "map";

    public string Take(double x) => "number";

    public string Take(List<string> names) => "list " + string.Join(",", names);

    /// <summary>Maps as {k=v,…} in key order, lists as [a,…], numbers in invariant form, the rest by ToString.</summary>
    public static string Show(object? o) => o switch
    {
        null => "nil",
        IDictionary<string, object?> m => "{" + string.Join(",", m.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + Show(kv.Value))) + "}",
        IList<object?> l => "[" + string.Join(",", l.Select(Show)) + "]",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        _ => o.ToString()!,
    };
}
