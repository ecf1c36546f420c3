using System.Numerics;
using System.Text.Json;

namespace LevelCrossing.Platform;

/// <summary>
/// The one reader of the content's data files (scenes, templates, controllers, sheet indexes, the scene
/// list, the build settings): JSON with comments and trailing commas. Every failure is a
/// <see cref="ContentException"/> naming the file and the place inside it, and the value readers below
/// say the same thing the same way for every kind of file.
/// </summary>
public sealed class DataFile
{
    /// <summary>How every data file is parsed: comments and trailing commas allowed.</summary>
    public static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The name the messages show for the file.</summary>
    public string Name { get; }

    public DataFile(string name) { Name = name; }

    /// <summary>The largest data file that is read; the game's largest are some 20 KB.</summary>
    public const int MaxBytes = 16 << 20;

    /// <summary>Reads and parses a data file; a file that cannot be read (not a regular file, or larger than
    /// <see cref="MaxBytes"/>) or is not JSON fails with its name.</summary>
    public static JsonDocument Parse(string path, string displayName)
    {
        string text;
        try { text = OutsideFile.ReadText(path, MaxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(displayName, "", $"cannot be read ({e.Message})", e);
        }
        try { return JsonDocument.Parse(text, JsonOptions); }
        catch (JsonException e)
        {
            throw new ContentException(displayName, $"line {e.LineNumber + 1}", $"not valid JSON ({e.Message})", e);
        }
    }

    public ContentException Error(string where, string message) => new(Name, where, message);

    /// <summary>"where.name", or the name alone at the top of the file.</summary>
    public static string Join(string where, string name) => where.Length == 0 ? name : $"{where}.{name}";

    /// <summary>Fails on a property that is not one of <paramref name="known"/>.</summary>
    public void CheckProperties(JsonElement el, string where, params string[] known)
    {
        foreach (var p in el.EnumerateObject())
            if (System.Array.IndexOf(known, p.Name) < 0)
                throw Error(Join(where, p.Name), $"unknown property (one of {string.Join(", ", known)})");
    }

    public JsonElement.ArrayEnumerator ReadArray(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw Error(where, "must be an array");

    public string ReadString(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Error(where, "must be a string");

    public bool ReadBool(JsonElement v, string where) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(where, "must be true or false"),
    };

    public float ReadNumber(JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Error(where, "must be a number");

    /// <summary>An array of <paramref name="min"/> to <paramref name="max"/> numbers.</summary>
    public float[] ReadNumbers(JsonElement v, string where, int min, int max)
    {
        var count = max > min ? $"{min}–{max}" : $"{min}";
        if (v.ValueKind != JsonValueKind.Array) throw Error(where, $"must be an array of {count} numbers");
        var list = new List<float>();
        foreach (var e in v.EnumerateArray()) list.Add(ReadNumber(e, where));
        if (list.Count < min || list.Count > max) throw Error(where, $"needs {count} numbers");
        return list.ToArray();
    }

    public Vector2 ReadVector2(JsonElement v, string where)
    {
        var a = ReadNumbers(v, where, 2, 2);
        return new Vector2(a[0], a[1]);
    }

    /// <summary>Two or three numbers; a missing z is <paramref name="missingZ"/>.</summary>
    public Vector3 ReadVector3(JsonElement v, string where, float missingZ)
    {
        var a = ReadNumbers(v, where, 2, 3);
        return new Vector3(a[0], a[1], a.Length > 2 ? a[2] : missingZ);
    }

    public Vector4 ReadVector4(JsonElement v, string where)
    {
        var a = ReadNumbers(v, where, 4, 4);
        return new Vector4(a[0], a[1], a[2], a[3]);
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA" or three or four numbers 0–1.</summary>
    public Rgba ReadColor(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.String)
            return Rgba.TryParseHex(v.GetString()!, out var c)
                ? c : throw Error(where, $"'{v.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)");
        var a = ReadNumbers(v, where, 3, 4);
        return new Rgba(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1f);
    }
}
