namespace LevelCrossing.Lib;

/// <summary>A picture with lettering in it: swaps the image to its English picture once, at start, when the language
/// is not Japanese (the sheets give the picture of the language in use for an English one).</summary>
public sealed class scp_lang : Component
{
    public Sprite? image_en;
    public bool img_change;

    protected override void Start() => init();

    public void init()
    {
        if (img_change) return;
        img_change = true;
        if (!gmDat.now_lang_jp) libSprite.chgImage(SceneObject, image_en);
    }
}
