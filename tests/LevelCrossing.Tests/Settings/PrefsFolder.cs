namespace LevelCrossing.Tests.Settings;

/// <summary>A fresh folder for a preferences file, removed afterwards.</summary>
internal sealed class PrefsFolder : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "lc-prefs-" + Guid.NewGuid().ToString("N"));
    public string File => Path.Combine(Dir, Preferences.FileName);

    public PrefsFolder() => Directory.CreateDirectory(Dir);

    /// <summary>The file as it is on the disk now, read by the same reader the game uses.</summary>
    public Dictionary<string, PrefValue> Stored() => PrefsFile.Parse(System.IO.File.ReadAllBytes(File));

    public string[] Others() => Directory.GetFiles(Dir).Select(Path.GetFileName).Where(n => n != Preferences.FileName).ToArray()!;

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
