using System.Reflection;
using Newtonsoft.Json;

namespace Corvane.View.Model;

/// <summary>Names the records of the host commands and their JSON keys for messages to the host's developer: a key
/// the record does not have is named with the record it was sent in and, when one is close, the key meant.</summary>
public static class CVRecordKeys
{
    private const int MostEditsForASuggestion = 2;

    /// <summary>The name a host developer knows a record by ("venue", "plan point", ...); a list names its entries.</summary>
    public static string RecordName(Type type)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) type = type.GetGenericArguments()[0];
        return type == typeof(CVBuilding) ? "venue"
            : type == typeof(CVGraphPoint) ? "plan point"
            : type == typeof(CVRouteInfo) ? "route segment"
            : type == typeof(CVMapARPoint) ? "map AR point"
            : type == typeof(CVGeoARPoint) ? "geo AR point"
            : type == typeof(CVARAsset) ? "AR asset"
            : type.Name;
    }

    /// <summary>The JSON keys of a record (of a list's entries), in declaration order.</summary>
    public static IReadOnlyList<string> Keys(Type type)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) type = type.GetGenericArguments()[0];
        var keys = new List<string>();
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (MemberInfo member in t.GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (member.GetCustomAttribute<JsonPropertyAttribute>() is { } attribute) keys.Add(attribute.PropertyName ?? member.Name);
        return keys;
    }

    /// <summary>"the key "flors" is not a venue key and was skipped (did you mean "floors"?)", for each key.</summary>
    public static string DescribeUnknown(Type type, IReadOnlyList<string> unknown)
    {
        IReadOnlyList<string> known = Keys(type);
        string record = RecordName(type);
        if (unknown.Count == 1)
            return $"the key \"{unknown[0]}\" is not a {record} key and was skipped" +
                (Nearest(unknown[0], known) is { } meant ? $" (did you mean \"{meant}\"?)" : "");
        var parts = unknown.Select(key => Nearest(key, known) is { } close ? $"\"{key}\" (did you mean \"{close}\"?)" : $"\"{key}\"");
        return $"the keys {string.Join(", ", parts)} are not {record} keys and were skipped";
    }

    private static string? Nearest(string key, IReadOnlyList<string> known)
    {
        string? best = null;
        int bestDistance = MostEditsForASuggestion + 1;
        foreach (string candidate in known)
        {
            int distance = Edits(key.ToLowerInvariant(), candidate);
            if (distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }
        return best;
    }

    // Levenshtein distance, two rows.
    private static int Edits(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) previous[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (int j = 1; j <= b.Length; j++)
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
