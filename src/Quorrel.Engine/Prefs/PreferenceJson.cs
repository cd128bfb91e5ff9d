using System.Buffers;
using System.Text.Json;

namespace Quorrel.Engine.Prefs;

/// <summary>
/// The settings file's JSON, read and written by hand with the UTF-8 reader and writer: no reflection,
/// so it holds in a trimmed build. The file is one object of key to whole number.
/// </summary>
public static class PreferenceJson
{
    private static readonly JsonReaderOptions s_options = new() { MaxDepth = 16 };

    /// <summary>
    /// Parses a settings file into <paramref name="into"/>: true for a JSON object whose keys are all
    /// readable text; values that are not 32-bit whole numbers are skipped and counted in <paramref name="skipped"/>.
    /// False for anything else (not JSON, not an object, a key of broken UTF-8 or a lone surrogate).
    /// </summary>
    public static bool TryParse(ReadOnlySpan<byte> json, IDictionary<string, int> into, out int skipped)
    {
        skipped = 0;
        // A file saved by a text editor may start with a byte-order mark; the JSON reader refuses one.
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        var read = new List<KeyValuePair<string, int>>();
        int skips = 0;
        try
        {
            var reader = new Utf8JsonReader(json, s_options);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // Reading the key as text is where broken UTF-8 and lone surrogates show.
                string key = reader.GetString()!;
                reader.Read();
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v)) read.Add(new(key, v));
                else
                {
                    skips++;
                    reader.Skip();
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject) return false;
            // Anything after the object but white space is damage.
            if (reader.Read()) return false;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
        foreach (var (k, v) in read) into[k] = v;
        skipped = skips;
        return true;
    }

    /// <summary>The file's text: one object of the keys in their order, without spaces.</summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, int>> values)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            foreach (var (k, v) in values) w.WriteNumber(k, v);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
