using System.Text.Json;

namespace LevelCrossing.Platform;

/// <summary>
/// The preferences file: UTF-8 JSON with a format line and one section per value type, keys in ordinal order:
/// <code>{ "format": "level-crossing-preferences 1", "int": { "k": 1 }, "float": { "v": 0.5 }, "text": { "t": "x" } }</code>
/// It is replaced whole: written to a temporary file beside it, forced to the disk, then renamed over the old one,
/// so a crash at any moment leaves either the old file or the new one.
/// </summary>
internal static class PrefsFile
{
    public const string Format = "level-crossing-preferences 1";
    const string TempSuffix = ".tmp";

    static readonly JsonWriterOptions WriterOptions = new() { Indented = true, SkipValidation = true };

    public static byte[] Serialize(KeyValuePair<string, PrefValue>[] entries)
    {
        Array.Sort(entries, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        using var buffer = new MemoryStream(entries.Length * 28 + 128);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            foreach (var (section, kind) in Sections)
            {
                w.WriteStartObject(section);
                foreach (var (key, v) in entries)
                {
                    if (v.Kind != kind) continue;
                    switch (kind)
                    {
                        case PrefValue.Kinds.Int: w.WriteNumber(key, v.Int); break;
                        case PrefValue.Kinds.Float: w.WriteNumber(key, v.Float); break;
                        default: w.WriteString(key, v.Text); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    static readonly (string name, PrefValue.Kinds kind)[] Sections =
        [("int", PrefValue.Kinds.Int), ("float", PrefValue.Kinds.Float), ("text", PrefValue.Kinds.Text)];

    /// <summary>Reads a whole file; anything but a well-formed file of this format is refused with the reason.</summary>
    public static Dictionary<string, PrefValue> Parse(byte[] bytes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 }); }
        catch (JsonException e) { throw new InvalidDataException($"not JSON ({e.Message})"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top is not an object");
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != Format)
                throw new InvalidDataException($"no \"format\": \"{Format}\"");
            var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject())
            {
                if (p.NameEquals("format")) continue;
                var kind = Array.FindIndex(Sections, s => p.NameEquals(s.name));
                if (kind < 0) throw new InvalidDataException($"unknown section \"{p.Name}\"");
                if (p.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"\"{p.Name}\" is not an object");
                foreach (var e in p.Value.EnumerateObject())
                {
                    var v = Read(Sections[kind].kind, e.Value) ?? throw new InvalidDataException($"\"{p.Name}\".\"{e.Name}\" is not a {Sections[kind].name} value");
                    if (!values.TryAdd(e.Name, v)) throw new InvalidDataException($"key \"{e.Name}\" appears twice");
                }
            }
            return values;
        }
    }

    static PrefValue? Read(PrefValue.Kinds kind, JsonElement e) => kind switch
    {
        PrefValue.Kinds.Int => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var i) ? PrefValue.Of(i) : null,
        PrefValue.Kinds.Float => e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f) ? PrefValue.Of(f) : null,
        _ => e.ValueKind == JsonValueKind.String ? PrefValue.Of(e.GetString()!) : null,
    };

    /// <summary>The largest file that is read: the game's own are some 60 KB.</summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>The file's bytes; none when there is no file. Only a regular file of at most <see cref="MaxBytes"/>
    /// is read: a pipe, a device or a folder, or a larger file, is refused with the reason.</summary>
    public static byte[]? ReadBounded(string path)
    {
        try { return OutsideFile.ReadAll(path, MaxBytes); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
    }

    // Only the user may read or write the preferences and their folder.
    const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    const UnixFileMode PrivateFolder = PrivateFile | UnixFileMode.UserExecute;

    /// <summary>Replaces the file at <paramref name="path"/> with <paramref name="bytes"/>, atomically. The temporary
    /// file is made new, private to the user: a file or link already under its name is removed, never written through.</summary>
    public static void Replace(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(path)!;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
        else Directory.CreateDirectory(dir, PrivateFolder);
        var temp = $"{path}.{Environment.ProcessId}{TempSuffix}";
        try
        {
            using (var fs = CreateNew(temp))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    static FileStream CreateNew(string temp)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 1 << 16 };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFile;
        try { return new FileStream(temp, options); }
        catch (IOException) when (File.Exists(temp) || IsLink(temp))
        {
            // Left by a stopped run of this process number, or planted: unlink it (a link goes, not its target).
            File.Delete(temp);
            return new FileStream(temp, options);
        }
    }

    static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;

    /// <summary>Removes temporary files that processes no longer running left behind when they were stopped mid-write.</summary>
    public static void SweepTemporaries(string path)
    {
        var dir = Path.GetDirectoryName(path)!;
        if (!Directory.Exists(dir)) return;
        var stem = Path.GetFileName(path) + ".";
        foreach (var f in Directory.EnumerateFiles(dir, stem + "*" + TempSuffix))
        {
            var middle = Path.GetFileName(f)[stem.Length..^TempSuffix.Length];
            if (int.TryParse(middle, out var pid) && (pid == Environment.ProcessId || !IsRunning(pid))) TryDelete(f);
        }
    }

    static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    static void TryDelete(string f)
    {
        try { File.Delete(f); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Moves an unreadable file (or whatever else stands under its name) out of the way under a name that says so; answers the new name, or none.</summary>
    public static string? SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 1; n < 100; n++)
        {
            var aside = $"{path}.unreadable-{stamp}{(n == 1 ? "" : "-" + n)}";
            if (Path.Exists(aside)) continue;
            try
            {
                if (Directory.Exists(path) && !IsLink(path)) Directory.Move(path, aside);
                else File.Move(path, aside);
                return aside;
            }
            catch (IOException) when (Path.Exists(aside)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }
}
