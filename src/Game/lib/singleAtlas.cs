namespace LevelCrossing.Lib;

/// <summary>A scene's own sheet of pictures: the cached lookup by table index over an atlas assigned in the scene.</summary>
public sealed class singleAtlas : Component
{
    public SpriteAtlas? _atlas;
    readonly Dictionary<string, Sprite?> _dict = new(StringComparer.Ordinal);

    /// <summary>Takes the atlas at a resource path (its last part names the sheet), or none if there is none.
    /// Pictures already looked up stay as they were found.</summary>
    public void loadAtlas(string fname) => _atlas = libSprite.LoadAtlas(fname);

    public Sprite? getSprite(int sp_no) => libSprite.CachedSprite(_dict, Lookup, sp_no);

    Sprite? Lookup(string name) => _atlas?.GetSprite(name);
}
