using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Vantor.Game;

/// <summary>A JSON text that could not be read into a record. The message names the record type, the source and
/// where the text broke.</summary>
public sealed class JsonReadException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// The one reader and writer of every record: keys are the public field names exactly (case-sensitive), properties
/// are not part of the format unless marked [JsonInclude], a missing key keeps the field as it is, unknown keys
/// are ignored and enumerations travel as integers.
/// </summary>
public static class JsonRecords
{
    // The record to fill in place. The root object is always created before any object nested in it, so the first
    // creation of the root's exact type takes it.
    [ThreadStatic] private static object? t_target;

    public static readonly JsonSerializerOptions Options = CreateOptions(generated: true);

    /// <summary>The same options with every type's information built by reflection: what the generated type
    /// information must match.</summary>
    internal static JsonSerializerOptions ReflectionOnly() => CreateOptions(generated: false);

    // The records of the start-up take their type information from the build; any other type is looked at by
    // reflection on first use. One modifier over both keeps the format the same whichever one answers.
    private static JsonSerializerOptions CreateOptions(bool generated)
    {
        IJsonTypeInfoResolver resolver = generated
            ? JsonTypeInfoResolver.Combine(JsonRecordsContext.Default, new DefaultJsonTypeInfoResolver())
            : new DefaultJsonTypeInfoResolver();
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            PropertyNamingPolicy = null,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            TypeInfoResolver = resolver.WithAddedModifier(FieldsOnly),
            Converters = { new Vector2JsonConverter(), new Vector3JsonConverter() },
        };
        options.MakeReadOnly();
        return options;
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is PropertyInfo property && !property.IsDefined(typeof(JsonIncludeAttribute), true))
            {
                info.Properties.RemoveAt(i);
            }
        }
        var create = info.CreateObject;
        if (create == null) return;
        var type = info.Type;
        info.CreateObject = () =>
        {
            var target = t_target;
            if (target != null && target.GetType() == type)
            {
                t_target = null;
                return target;
            }
            return create();
        };
    }

    /// <summary>Reads a new record from the text. Throws <see cref="JsonReadException"/> for a malformed text.</summary>
    public static T FromJson<T>(string? text, string? source = null)
    {
        text = StripMark(text);
        if (string.IsNullOrWhiteSpace(text)) throw new JsonReadException(Describe<T>("FromJson", source) + " got no text.");
        try
        {
            var value = JsonSerializer.Deserialize<T>(text, Options);
            if (value == null) throw new JsonReadException(Describe<T>("FromJson", source) + " read null from " + Excerpt(text));
            return value;
        }
        catch (JsonException e)
        {
            throw Malformed<T>("FromJson", source, text, e);
        }
    }

    /// <summary>Reads a new record of a type known at run time. Throws <see cref="JsonReadException"/> for a
    /// malformed text.</summary>
    public static object FromJson(Type type, string? text, string? source = null)
    {
        text = StripMark(text);
        string what = $"[JsonRecords] FromJson: {type.Name}" + (source != null ? $" from \"{source}\"" : "");
        if (string.IsNullOrWhiteSpace(text)) throw new JsonReadException(what + " got no text.");
        try
        {
            return JsonSerializer.Deserialize(text, type, Options) ?? throw new JsonReadException(what + " read null from " + Excerpt(text));
        }
        catch (JsonException e)
        {
            throw Malformed(what, text, e);
        }
    }

    /// <summary>Fills an existing record from the text: fields whose keys are present are replaced, the others keep
    /// their values. Throws <see cref="JsonReadException"/> for a malformed text (the record may then be partly
    /// filled).</summary>
    public static void FromJsonOverwrite<T>(string? text, T target, string? source = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        text = StripMark(text);
        if (string.IsNullOrWhiteSpace(text)) throw new JsonReadException(Describe<T>("FromJsonOverwrite", source) + " got no text.");
        t_target = target;
        try
        {
            var read = JsonSerializer.Deserialize(text, target.GetType(), Options);
            if (read != null && !ReferenceEquals(read, target))
            {
                throw new JsonReadException(Describe<T>("FromJsonOverwrite", source) + " cannot fill a record of this kind in place.");
            }
        }
        catch (JsonException e)
        {
            throw Malformed<T>("FromJsonOverwrite", source, text, e);
        }
        finally
        {
            t_target = null;
        }
    }

    /// <summary>Reads a record, or logs one error line and returns null (for callers that treat a bad text as an
    /// expected failure).</summary>
    public static T? TryFromJson<T>(string? text, string? source = null) where T : class
    {
        try { return FromJson<T>(text, source); }
        catch (JsonReadException e)
        {
            Vantor.Platform.Log.Error(e.Message);
            return null;
        }
    }

    public static string ToJson(object? value, bool indented = false)
    {
        if (value == null) return "null";
        if (!indented) return JsonSerializer.Serialize(value, value.GetType(), Options);
        var pretty = new JsonSerializerOptions(Options) { WriteIndented = true };
        return JsonSerializer.Serialize(value, value.GetType(), pretty);
    }

    // Text assets saved by some editors start with a byte-order mark.
    private static string? StripMark(string? text) => text != null && text.StartsWith('\uFEFF') ? text[1..] : text;

    private static string Describe<T>(string operation, string? source) =>
        $"[JsonRecords] {operation}: {typeof(T).Name}" + (source != null ? $" from \"{source}\"" : "");

    private static JsonReadException Malformed<T>(string operation, string? source, string text, JsonException e) =>
        Malformed(Describe<T>(operation, source), text, e);

    private static JsonReadException Malformed(string what, string text, JsonException e)
    {
        string where = e.LineNumber.HasValue ? $" at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}" : "";
        string path = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" ({e.Path})";
        return new JsonReadException($"{what} is not valid{where}{path}: {Excerpt(text)}", e);
    }

    private static string Excerpt(string text)
    {
        const int max = 120;
        string flat = text.ReplaceLineEndings(" ").Trim();
        return flat.Length <= max ? $"\"{flat}\"" : $"\"{flat[..max]}...\" ({text.Length} characters)";
    }
}
