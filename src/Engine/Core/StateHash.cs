using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Metroguard.Engine;

/// <summary>
/// A hash of a JSON picture that is the same in every process: object members are written in
/// ordinal order of their names, numbers and strings as the JSON writer spells them, then hashed
/// with SHA-256. Two runs compare in one line by this value.
/// </summary>
public static class StateHash
{
    /// <summary>The first 16 bytes of the SHA-256 of <paramref name="node"/>'s canonical form, in hex.</summary>
    public static string Of(JsonNode? node)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, SkipValidation = false }))
            WriteCanonical(w, node);
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), hash);
        return Convert.ToHexStringLower(hash[..16]);
    }

    public static void WriteCanonical(Utf8JsonWriter w, JsonNode? node)
    {
        ArgumentNullException.ThrowIfNull(w);
        switch (node)
        {
            case null:
                w.WriteNullValue();
                break;
            case JsonObject o:
                w.WriteStartObject();
                foreach (var (k, v) in o.OrderBy(static p => p.Key, StringComparer.Ordinal))
                {
                    w.WritePropertyName(k);
                    WriteCanonical(w, v);
                }
                w.WriteEndObject();
                break;
            case JsonArray a:
                w.WriteStartArray();
                foreach (var v in a) WriteCanonical(w, v);
                w.WriteEndArray();
                break;
            default:
                node.WriteTo(w);
                break;
        }
    }
}
