/*
 * Tests request arguments against the size limits and returns null for acceptable input, or a
 * short phrase naming the first limit broken. The table check runs the value check on each entry,
 * and the finiteness tests answer with a bool instead. Limits are inclusive: a count or length
 * equal to the maximum passes.
 */
namespace Vantor.Rooms.Client;

/// <summary>The limits of <see cref="RoomLimits"/> checked before sending, so a request the server would refuse is never sent.</summary>
internal static class RequestChecks
{
    public static bool IsFinite(System.Numerics.Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(System.Numerics.Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// Stops at the first problem in enumeration order, testing a pair's key before its value; an
    /// empty table passes.
    /// </summary>
    public static string? Table(PropertyTable table)
    {
        if (table.Count > RoomLimits.MaxPropertiesPerTable)
        {
            return $"more than {RoomLimits.MaxPropertiesPerTable} properties";
        }
        foreach (var pair in table)
        {
            if (pair.Key.Length > RoomLimits.MaxPropertyKeyLength)
            {
                return $"property key longer than {RoomLimits.MaxPropertyKeyLength} characters";
            }
            if (Value(pair.Value) is { } problem)
            {
                return problem;
            }
        }
        return null;
    }

    public static string? Count(int count) =>
        count > RoomLimits.MaxPropertiesPerTable ? $"more than {RoomLimits.MaxPropertiesPerTable} properties" : null;

    public static string? LobbyKeys(IReadOnlyList<string> keys)
    {
        if (keys.Count > RoomLimits.MaxPropertiesPerTable)
        {
            return $"more than {RoomLimits.MaxPropertiesPerTable} lobby keys";
        }
        // The null test comes first, so a null key is reported as bad instead of throwing when its
        // length is read.
        return keys.Any(k => k is null || k.Length > RoomLimits.MaxPropertyKeyLength) ? "bad lobby key" : null;
    }

    /// <summary>
    /// The array's count is tested before its elements, so an overlong array is refused without
    /// scanning its strings. Kinds other than string and string array pass.
    /// </summary>
    public static string? Value(RoomValue value) => value.Kind switch
    {
        RoomValueKind.String when value.AsString().Length > RoomLimits.MaxStringLength => $"string longer than {RoomLimits.MaxStringLength} characters",
        RoomValueKind.StringArray when value.AsStringArray().Count > RoomLimits.MaxArrayLength => $"array longer than {RoomLimits.MaxArrayLength}",
        RoomValueKind.StringArray when value.AsStringArray().Any(s => s.Length > RoomLimits.MaxStringLength) => $"string longer than {RoomLimits.MaxStringLength} characters",
        _ => null,
    };
}
