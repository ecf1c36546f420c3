using System.Numerics;

namespace LevelCrossing.Lib;

/// <summary>
/// How scene code finds and changes what is on the screen: the sprite and object helpers. This part is the atlas cache: an instance looks pictures up by table
/// index in one atlas, asking the atlas once per name, and runs the touch test with its own overlay flag.
/// The static helpers live in libSprite.Objects.cs (finding, hit areas, placement, copies) and
/// libSprite.Pictures.cs (pictures, colours, textures, tweens).
/// </summary>
public sealed partial class libSprite
{
    readonly Func<string, Sprite?> mst_atlas;
    readonly bool camera_set_overlay;
    readonly Dictionary<string, Sprite?> sprite_atlas_dict = new(StringComparer.Ordinal);

    public libSprite(SpriteAtlas? _atlas, bool overlay) : this(AtlasLookup(_atlas), overlay) { }

    /// <summary>From the atlas at a resource path (its last part names the sheet); empty when there is none.</summary>
    public libSprite(string at_fname, bool overlay) : this(AtlasLookup(LoadAtlas(at_fname)), overlay) { }

    /// <summary>Over any name lookup (tests count the questions).</summary>
    internal libSprite(Func<string, Sprite?> lookup, bool overlay)
    {
        mst_atlas = lookup;
        camera_set_overlay = overlay;
    }

    static Func<string, Sprite?> AtlasLookup(SpriteAtlas? atlas) => atlas is null ? static _ => null : atlas.GetSprite;

    /// <summary>The sheet named by the last part of a resource path ("Sheets/trainparts" → "trainparts"); none if absent.</summary>
    internal static SpriteAtlas? LoadAtlas(string fname) =>
        SpriteSheets.Current.Atlas(Path.GetFileNameWithoutExtension(fname.Replace('\\', '/').Split('/')[^1]));

    /// <summary>The cached lookup by table index: the atlas is asked once per name, a missing name is kept as none.</summary>
    internal static Sprite? CachedSprite(Dictionary<string, Sprite?> cache, Func<string, Sprite?> atlas, int sp_no)
    {
        var name = ListSA.getn(sp_no);
        if (!cache.TryGetValue(name, out var s))
        {
            s = atlas(name);
            cache.Add(name, s);
        }
        return s;
    }

    public Sprite? Atlas_GetSprite(int sp_no) => CachedSprite(sprite_atlas_dict, mst_atlas, sp_no);

    /// <summary>The image shows the picture at its natural size; a missing picture leaves the image empty, size as it was.</summary>
    public void chgImg(SceneObject obj, int sp_no)
    {
        var img = ImageOf(obj);
        if (img is null) return;
        img.Sprite = Atlas_GetSprite(sp_no);
        img.SetNativeSize();
    }

    /// <summary>The picture without a resize. Our runtime draws every picture through an image, so the
    /// image stands for the sprite renderer here.</summary>
    public void chgSprite(SceneObject obj, int sp_no) => chgImage(obj, Atlas_GetSprite(sp_no));

    public bool chkTouchObject(SceneObject gobj, Vector3 tpos) => chkTouchObj(gobj, tpos, camera_set_overlay);

    public bool chkTouchObject(SceneObject gobj, int tno) => chkTouchObj(gobj, camera_set_overlay, tno);
}
