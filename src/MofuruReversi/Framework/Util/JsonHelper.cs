using System.Text.Json;

namespace MofuruReversi.Framework.Util;

/// <summary>Reads a bare JSON array by wrapping it in a record with one array field.</summary>
public static class JsonHelper
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static List<T> ListFromJson<T>(string json)
    {
        var wrapped = "{ \"list\": " + json + "}";
        var wrapper = JsonSerializer.Deserialize<Wrapper<T>>(wrapped, Options);
        return wrapper?.list is { } items ? new List<T>(items) : new List<T>();
    }

    private sealed class Wrapper<T>
    {
        public T[]? list { get; set; }
    }
}
