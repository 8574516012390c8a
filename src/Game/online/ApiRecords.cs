using System.Text.Json;

namespace Game;

/// <summary>Reads the server's JSON records: members map to fields by name, missing ones keep the record's defaults.</summary>
public static class ApiRecords
{
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public static bool TryParse<T>(string body, out T record) where T : class, new()
    {
        record = new T();
        try
        {
            if (JsonSerializer.Deserialize<T>(body, Json) is not { } parsed) return false;
            record = parsed;
        }
        catch (JsonException)
        {
            return false;
        }
        if (record is UserReportList list) list.users = list.users?.Where(u => u != null).ToArray() ?? [];
        return true;
    }

    /// <summary>
    /// A success action for a reply body: the parsed record to <paramref name="onSuccess"/>, or, when a 200 reply is
    /// not the record, the failure action with status 200 and the body, so the caller is told rather than left waiting.
    /// </summary>
    public static Action<string> Parsing<T>(Action<T> onSuccess, Action<long, string>? onFailure) where T : class, new() => body =>
    {
        if (TryParse<T>(body, out var record)) onSuccess?.Invoke(record);
        else onFailure?.Invoke(200, body);
    };
}
