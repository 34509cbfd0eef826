using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace MofuruReversi.Online;

/// <summary>
/// Records travel as a JSON string whose content is the record's JSON: one member per field,
/// in field order. Reading is strict: every member present with its JSON type, no nulls.
/// </summary>
internal static class RecordText
{
    private static readonly JsonSerializerOptions Options = new()
    {
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
    };

    /// <summary>The record's JSON text.</summary>
    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);

    /// <summary>The event argument carrying the record: a JSON string holding its JSON text.</summary>
    public static JsonNode ToArgument<T>(T record) => JsonValue.Create(Write(record));

    /// <summary>Reads a record from an event argument; false with a reason when it is not one.</summary>
    public static bool TryRead<T>(JsonElement? argument, [NotNullWhen(true)] out T? record, out string error)
        where T : class
    {
        record = null;
        if (argument is not { ValueKind: JsonValueKind.String } text)
        {
            error = "argument is not record text (a JSON string)";
            return false;
        }

        try
        {
            record = JsonSerializer.Deserialize<T>(text.GetString()!, Options);
        }
        catch (JsonException e)
        {
            error = "record text does not parse: " + e.Message;
            return false;
        }

        if (record is null || (record is IValidRecord valid && !valid.IsValid()))
        {
            record = null;
            error = "record values out of range";
            return false;
        }

        error = "";
        return true;
    }

    /// <summary>Reads an integer event argument.</summary>
    public static bool TryReadInteger(JsonElement? argument, out int value, out string error)
    {
        if (argument is { ValueKind: JsonValueKind.Number } number && number.TryGetInt32(out value))
        {
            error = "";
            return true;
        }

        value = 0;
        error = "argument is not a 32-bit JSON integer";
        return false;
    }
}
