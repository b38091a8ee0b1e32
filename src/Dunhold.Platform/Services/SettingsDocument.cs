using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Dunhold.Platform.Services;

/// <summary>
/// settings.json as read: its keys and their values, each read on its own, so that a value that cannot be
/// read costs only itself. It keeps its default and the log says so once; the rest of the file stands.
/// Only a file that is not one JSON object at all is unreadable as a whole (<see cref="Parse"/> throws).
/// </summary>
/// <remarks>
/// The file may be edited by hand: besides comments, trailing commas and numbers in quotes, a bare
/// <c>NaN</c>, <c>Infinity</c> or <c>-Infinity</c> is taken as that word in quotes (a value of no setting,
/// but no reason to lose the file). A key given twice counts the last time.
/// </remarks>
internal sealed class SettingsDocument
{
    /// <summary>The most of a value the log quotes.</summary>
    private const int QuotedLength = 60;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly string[] NamedNumbers = ["-Infinity", "Infinity", "NaN"];

    private readonly Dictionary<string, JsonElement> _values;
    private readonly string _path;
    private readonly ILog _log;

    private SettingsDocument(Dictionary<string, JsonElement> values, string path, ILog log)
    {
        _values = values;
        _path = path;
        _log = log;
    }

    /// <summary>
    /// Reads a settings file's bytes (in UTF-8 or the encoding its byte order mark names, as text files
    /// are read). A key that is no valid text is left out, and said so.
    /// </summary>
    /// <exception cref="JsonException">The file does not hold one JSON object.</exception>
    public static SettingsDocument Parse(byte[] bytes, string path, ILog log)
    {
        string text;
        using (var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true))
            text = reader.ReadToEnd();

        using var document = JsonDocument.Parse(QuoteNamedNumbers(text), ReadOptions);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"the file holds a JSON {document.RootElement.ValueKind}, not one object");

        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            string name;
            try
            {
                name = property.Name;
            }
            catch (InvalidOperationException)
            {
                log.Write(LogLevel.Warning, $"Settings file {path}: a key that is no valid text ({Quoted(property.Value)} under it) is left out.");
                continue;
            }
            values[name] = property.Value.Clone();
        }
        return new SettingsDocument(values, path, log);
    }

    /// <summary>
    /// Sets each public property of <paramref name="target"/> that the file names (by its JSON name under
    /// <paramref name="options"/>) to the file's value; a value that cannot be read as the property's type
    /// (or is null, or a float that is not finite) leaves the property as it is, logged. A map of names
    /// (<c>Dictionary&lt;string, string&gt;</c>) is read entry by entry.
    /// </summary>
    public void Fill(object target, JsonSerializerOptions options)
    {
        foreach (var property in target.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.SetMethod is not { IsPublic: true } || property.GetIndexParameters().Length > 0
                || property.IsDefined(typeof(JsonIgnoreAttribute))) continue;
            string name = JsonName(property, options);
            if (!_values.TryGetValue(name, out var element)) continue;

            if (property.PropertyType == typeof(Dictionary<string, string>))
            {
                if (element.ValueKind == JsonValueKind.Object) property.SetValue(target, Names(name, element));
                else Unreadable($"\"{name}\"", element, "they keep their defaults");
            }
            else if (TryRead(element, property.PropertyType, options, out var value))
            {
                property.SetValue(target, value);
            }
            else
            {
                Unreadable($"\"{name}\"", element, $"it keeps its default, {JsonSerializer.Serialize(property.GetValue(target), property.PropertyType)}");
            }
        }
    }

    /// <summary>
    /// The file's keys and values, as a document to save again: a value that could not be written back (it
    /// holds half a character) is left out, and said so unless it is one of <paramref name="known"/>'s,
    /// whose reader has told of it.
    /// </summary>
    public JsonObject Kept(IReadOnlySet<string> known)
    {
        var document = new JsonObject();
        foreach (var (name, element) in _values)
        {
            if (!CanBeWritten(element))
            {
                if (!known.Contains(name)) _log.Write(LogLevel.Warning, $"Settings file {_path}: \"{name}\" holds text that is no valid text; it is left out.");
                continue;
            }
            document[name] = JsonSerializer.SerializeToNode(element);
        }
        return document;
    }

    /// <summary>The JSON name of <paramref name="property"/>: its own when it names one, else the policy's.</summary>
    public static string JsonName(PropertyInfo property, JsonSerializerOptions options) =>
        property.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name
        ?? options.PropertyNamingPolicy?.ConvertName(property.Name) ?? property.Name;

    private Dictionary<string, string> Names(string name, JsonElement map)
    {
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in map.EnumerateObject())
        {
            string? action = null;
            try
            {
                action = entry.Name;
                if (entry.Value.ValueKind == JsonValueKind.String)
                {
                    names[action] = entry.Value.GetString()!;
                    continue;
                }
            }
            catch (InvalidOperationException)
            {
                // Half a character in the entry's name or value.
            }
            if (action is not null) names.Remove(action); // given twice, the last one counts
            Unreadable(action is null ? $"an entry of \"{name}\"" : $"\"{action}\" in \"{name}\"", entry.Value, "it keeps its default");
        }
        return names;
    }

    private static bool TryRead(JsonElement element, Type type, JsonSerializerOptions options, out object? value)
    {
        value = null;
        if (element.ValueKind == JsonValueKind.Null) return false;
        try
        {
            value = element.Deserialize(type, options);
        }
        catch (JsonException)
        {
            // The serializer reports every value it cannot read so, half characters included.
            return false;
        }
        return value switch
        {
            null => false,
            float f => float.IsFinite(f),
            double d => double.IsFinite(d),
            _ => true,
        };
    }

    private void Unreadable(string what, JsonElement element, string outcome) =>
        _log.Write(LogLevel.Warning, $"Settings file {_path}: {what} cannot be {Quoted(element)}; {outcome}.");

    /// <summary>A value as the file has it, cut short when long.</summary>
    private static string Quoted(JsonElement element)
    {
        string raw = element.GetRawText();
        return raw.Length <= QuotedLength ? raw : string.Concat(raw.AsSpan(0, QuotedLength), "…");
    }

    private static bool CanBeWritten(JsonElement element)
    {
        try
        {
            using var writer = new Utf8JsonWriter(Stream.Null);
            element.WriteTo(writer);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>The text with each bare NaN, Infinity and -Infinity (outside strings and comments) in quotes.</summary>
    internal static string QuoteNamedNumbers(string text)
    {
        StringBuilder? quoted = null;
        int copied = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '"')
            {
                i = EndOfString(text, i);
                continue;
            }
            if (c == '/' && i + 1 < text.Length && text[i + 1] is '/' or '*')
            {
                int end = text[i + 1] == '/' ? text.IndexOf('\n', i) : text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                if (end < 0) break;
                i = text[i + 1] == '/' ? end : end + 1;
                continue;
            }
            if (i > 0 && IsWordCharacter(text[i - 1])) continue;
            foreach (string word in NamedNumbers)
            {
                int after = i + word.Length;
                if (!text.AsSpan(i).StartsWith(word, StringComparison.Ordinal) || (after < text.Length && IsWordCharacter(text[after]))) continue;
                quoted ??= new StringBuilder(text.Length + 16);
                quoted.Append(text, copied, i - copied).Append('"').Append(word).Append('"');
                copied = after;
                i = after - 1;
                break;
            }
        }
        return quoted is null ? text : quoted.Append(text, copied, text.Length - copied).ToString();
    }

    /// <summary>The index of the quote that ends the string starting at <paramref name="start"/> (or the text's end).</summary>
    private static int EndOfString(string text, int start)
    {
        for (int i = start + 1; i < text.Length; i++)
        {
            if (text[i] == '\\') i++;
            else if (text[i] == '"') return i;
        }
        return text.Length;
    }

    private static bool IsWordCharacter(char c) => char.IsLetterOrDigit(c) || c is '_' or '.' or '+' or '-';
}
