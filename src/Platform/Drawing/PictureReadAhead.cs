namespace LevelCrossing.Platform;

/// <summary>
/// Sheet pages the world will soon draw from: pictures of a scene read but not yet switched to, or of copies that
/// game code will make and show. The window's renderer takes them each frame and reads them on worker threads, so
/// that the frame that first draws them does not wait for their decoding. Without a renderer nothing is read; the
/// set holds each page once, so it stays small.
/// </summary>
public sealed class PictureReadAhead
{
    readonly HashSet<string> _pages = new(StringComparer.Ordinal);
    Func<bool>? _reading;

    /// <summary>The renderer is still reading pages it took (always false without a renderer).</summary>
    public bool Reading => _reading?.Invoke() ?? false;

    /// <summary>The renderer that takes the pages tells through <paramref name="reading"/> whether it still reads any.</summary>
    public void ReadBy(Func<bool> reading) => _reading = reading;

    /// <summary>The page of <paramref name="sprite"/> will be drawn from soon.</summary>
    public void Ask(Sprite? sprite)
    {
        if (sprite is { IsMissing: false }) _pages.Add(sprite.Page);
    }

    /// <summary>The pictures under <paramref name="root"/> that show once it is switched on (itself counted as on
    /// whatever it is now; below it, only what is on itself and under objects that are on).</summary>
    public void AskShown(SceneObject root)
    {
        if (root.GetComponent<Image>() is { } image) Ask(image.Sprite);
        foreach (var child in root.Children)
            if (child.ActiveSelf) AskShown(child);
    }

    /// <summary>Moves the pages asked for since the last call into <paramref name="into"/>.</summary>
    public void Take(List<string> into)
    {
        into.AddRange(_pages);
        _pages.Clear();
    }
}
