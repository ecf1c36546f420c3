namespace LevelCrossing.Platform;

/// <summary>Reads the pixels of a picture out of its sheet page, for game code that wants a texture of its own.</summary>
public static class SpritePixels
{
    /// <summary>A new texture holding a copy of the sprite's pixels; none, with an error line, when its page
    /// cannot be read or the picture lies outside it.</summary>
    public static RawTexture? Copy(Sprite sprite)
    {
        int x = sprite.X, y = sprite.Y, w = sprite.Width, h = sprite.Height;
        StbImageSharp.ImageResult page;
        try { page = PngPicture.Read(sprite.Page); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"the pixels of picture '{sprite.Name}' cannot be read from '{sprite.Page}': {e.Message}");
            return null;
        }
        if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > page.Width || y + h > page.Height)
        {
            Log.Error($"picture '{sprite.Name}' lies outside its page '{sprite.Page}'");
            return null;
        }
        var tex = new RawTexture(sprite.Name, w, h);
        for (int row = 0; row < h; row++)
            Array.Copy(page.Data, ((y + row) * page.Width + x) * 4, tex.Pixels, row * w * 4, w * 4);
        tex.MarkChanged();
        return tex;
    }
}
