/*
 * Converts Vector2 and Vector3 to and from JSON objects for System.Text.Json. Both converters hand
 * the field work to VectorFields: its reader collects x, y and z in whatever order they come, and
 * its writer emits one field at a time between the braces the converter writes. Malformed input
 * ends in a JsonException.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantor.Game;

// Vectors travel as objects with lowercase number fields ("x", "y", "z"), the stored format of screen positions.
// A missing field reads as 0 and unknown fields are ignored, as for every other record.

internal sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // The z is dropped but was still checked: a Vector2 object with a non-numeric "z" throws.
        var (x, y, _) = VectorFields.Read(ref reader);
        return new Vector2(x, y);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        VectorFields.Write(writer, "x", value.X);
        VectorFields.Write(writer, "y", value.Y);
        writer.WriteEndObject();
    }
}

internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var (x, y, z) = VectorFields.Read(ref reader);
        return new Vector3(x, y, z);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        VectorFields.Write(writer, "x", value.X);
        VectorFields.Write(writer, "y", value.Y);
        VectorFields.Write(writer, "z", value.Z);
        writer.WriteEndObject();
    }
}

internal static class VectorFields
{
    public static (float x, float y, float z) Read(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a vector must be an object with \"x\" and \"y\".");
        float x = 0f, y = 0f, z = 0f;
        while (reader.Read())
        {
            // Returning on EndObject leaves the reader on the object's last token, where a
            // converter has to stop. A repeated field keeps its last value.
            if (reader.TokenType == JsonTokenType.EndObject) return (x, y, z);
            string? name = reader.GetString();
            reader.Read();
            switch (name)
            {
                case "x": x = Number(ref reader, name); break;
                case "y": y = Number(ref reader, name); break;
                case "z": z = Number(ref reader, name); break;
                // Skip passes over a whole nested object or array, so an inner "x" or closing
                // brace is not taken for the vector's own.
                default: reader.Skip(); break;
            }
        }
        throw new JsonException("a vector object is not closed.");
    }

    private static float Number(ref Utf8JsonReader reader, string name) =>
        reader.TokenType == JsonTokenType.Number ? reader.GetSingle() : throw new JsonException($"vector field \"{name}\" is not a number.");

    public static void Write(Utf8JsonWriter writer, string name, float value)
    {
        // WriteNumber throws on NaN and the infinities, which JSON numbers cannot express, so they
        // are stored as 0.
        if (float.IsFinite(value)) writer.WriteNumber(name, value);
        else writer.WriteNumber(name, 0f);
    }
}
