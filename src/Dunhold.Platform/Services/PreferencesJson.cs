using System.Globalization;
using System.Text.Json;

namespace Dunhold.Platform.Services;

/// <summary>
/// The on-disk form of the preferences store, a small versioned JSON document:
/// <code>
/// {
///   "format": 1,
///   "ints": { "Lifes": 5, "StartedGame": 1 },
///   "floats": { "green_key_x": 12.25, "green_key_y": -0.5, "green_key_z": 3 }
/// }
/// </code>
/// Finite floats are JSON numbers in the shortest text that parses back to the same bits, written and
/// read culture-invariantly. JSON has no literal for the other floats, so they are strings:
/// "Infinity", "-Infinity", "NaN" for the runtime's own NaN, and "NaN:XXXXXXXX" (the bits in hex)
/// for any other NaN, so that every value comes back bit for bit.
/// </summary>
internal static class PreferencesJson
{
    /// <summary>The format this build writes, and the newest it reads.</summary>
    public const int CurrentFormat = 1;

    private const string FormatProperty = "format";
    private const string IntsProperty = "ints";
    private const string FloatsProperty = "floats";
    private const string PositiveInfinityText = "Infinity";
    private const string NegativeInfinityText = "-Infinity";
    private const string NaNText = "NaN";
    private const string NaNBitsPrefix = "NaN:";

    private static readonly int CanonicalNaNBits = BitConverter.SingleToInt32Bits(float.NaN);

    /// <summary>Serialises the table as UTF-8 JSON, keys in ordinal order so that files diff cleanly.</summary>
    public static byte[] Write(PreferenceTable table)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber(FormatProperty, CurrentFormat);

            writer.WriteStartObject(IntsProperty);
            foreach (var (key, value) in table.Ints.OrderBy(pair => pair.Key, StringComparer.Ordinal))
            {
                writer.WriteNumber(key, value);
            }

            writer.WriteEndObject();

            writer.WriteStartObject(FloatsProperty);
            foreach (var (key, value) in table.Floats.OrderBy(pair => pair.Key, StringComparer.Ordinal))
            {
                if (float.IsFinite(value))
                {
                    // Utf8JsonWriter formats invariantly with the shortest round-trip representation.
                    writer.WriteNumber(key, value);
                }
                else
                {
                    writer.WriteString(key, NonFiniteText(value));
                }
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Fills <paramref name="table"/> from a document (a UTF-8 byte order mark before it is skipped).
    /// Throws <see cref="PreferencesFormatException"/> when the document declares a newer format (before
    /// looking at anything else in it, since a newer format may be shaped differently) and
    /// <see cref="JsonException"/> when it is malformed, a key or text included that is no valid text;
    /// the table may hold part of the document after a throw.
    /// </summary>
    public static void Read(byte[] utf8, string path, PreferenceTable table)
    {
        var document = utf8.AsMemory();
        if (document.Span.StartsWith(Utf8ByteOrderMark)) document = document[Utf8ByteOrderMark.Length..];
        try
        {
            ReadDocument(document, path, table);
        }
        catch (InvalidOperationException e)
        {
            // The reader turns keys and texts into strings only when asked, and throws this for bytes
            // that are no UTF-8 or an escape that is half of a character.
            throw new JsonException($"a key or text is not valid text ({e.Message})", e);
        }
    }

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private static void ReadDocument(ReadOnlyMemory<byte> utf8, string path, PreferenceTable table)
    {
        using var document = JsonDocument.Parse(utf8);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"the document is a JSON {root.ValueKind}, not an object");
        }

        if (!root.TryGetProperty(FormatProperty, out var formatElement)
            || formatElement.ValueKind != JsonValueKind.Number
            || !formatElement.TryGetInt64(out long format))
        {
            throw new JsonException($"\"{FormatProperty}\" is missing or not a whole number");
        }

        if (format > CurrentFormat)
        {
            throw new PreferencesFormatException(path, format, CurrentFormat);
        }

        if (format < 1)
        {
            throw new JsonException($"unknown store format {format}");
        }

        foreach (var (key, element) in Section(root, IntsProperty))
        {
            if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt32(out int value))
            {
                throw new JsonException($"int key \"{key}\" does not hold a 32-bit integer");
            }

            table.SetInt(key, value);
        }

        foreach (var (key, element) in Section(root, FloatsProperty))
        {
            if (table.Ints.ContainsKey(key))
            {
                throw new JsonException($"key \"{key}\" is stored both as an int and as a float");
            }

            table.SetFloat(key, ReadFloat(key, element));
        }
    }

    private static IEnumerable<(string Key, JsonElement Value)> Section(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var section))
        {
            yield break;
        }

        if (section.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"\"{name}\" is not an object");
        }

        foreach (var property in section.EnumerateObject())
        {
            yield return (property.Name, property.Value);
        }
    }

    private static float ReadFloat(string key, JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Number
            && float.TryParse(element.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out float number)
            && float.IsFinite(number))
        {
            return number;
        }

        if (element.ValueKind == JsonValueKind.String && TryParseNonFinite(element.GetString()!, out float special))
        {
            return special;
        }

        throw new JsonException($"float key \"{key}\" does not hold a float");
    }

    private static string NonFiniteText(float value)
    {
        if (float.IsPositiveInfinity(value))
        {
            return PositiveInfinityText;
        }

        if (float.IsNegativeInfinity(value))
        {
            return NegativeInfinityText;
        }

        int bits = BitConverter.SingleToInt32Bits(value);
        return bits == CanonicalNaNBits
            ? NaNText
            : NaNBitsPrefix + bits.ToString("X8", CultureInfo.InvariantCulture);
    }

    private static bool TryParseNonFinite(string text, out float value)
    {
        switch (text)
        {
            case PositiveInfinityText:
                value = float.PositiveInfinity;
                return true;
            case NegativeInfinityText:
                value = float.NegativeInfinity;
                return true;
            case NaNText:
                value = float.NaN;
                return true;
        }

        if (text.StartsWith(NaNBitsPrefix, StringComparison.Ordinal)
            && text.Length == NaNBitsPrefix.Length + 8
            && int.TryParse(text.AsSpan(NaNBitsPrefix.Length), NumberStyles.AllowHexSpecifier,
                CultureInfo.InvariantCulture, out int bits))
        {
            value = BitConverter.Int32BitsToSingle(bits);
            return float.IsNaN(value);
        }

        value = 0f;
        return false;
    }
}
