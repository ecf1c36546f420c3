using System.Numerics;

namespace LevelCrossing.Lib;

/// <summary>Pictures, colours, a picture's pixels as a texture of its own, and small tweens.</summary>
public sealed partial class libSprite
{
    // ---- pictures and colours ------------------------------------------------------------------------

    static Image? ImageOf(SceneObject obj) => obj == null ? null : obj.GetComponent<Image>();

    /// <summary>The image's picture; the size stays as it is.</summary>
    public static void chgImage(SceneObject obj, Sprite? sprite)
    {
        if (ImageOf(obj) is { } img) img.Sprite = sprite;
    }

    public static void chgColor(SceneObject obj, Rgba col)
    {
        if (ImageOf(obj) is { } img) img.Color = col;
    }

    public static void chgColorI(SceneObject obj, int r, int g, int b, float a) => chgColor(obj, new Rgba(r / 255f, g / 255f, b / 255f, a));

    public static void chgAlpha(SceneObject obj, float a)
    {
        if (ImageOf(obj) is { } img) img.Color = img.Color.WithAlpha(a);
    }

    static Text? TextOf(SceneObject obj) => obj == null ? null : obj.GetComponent<Text>();

    public static void chgTColor(SceneObject obj, Rgba col)
    {
        if (TextOf(obj) is { } t) t.Color = col;
    }

    public static void chgTColorI(SceneObject obj, int r, int g, int b, float a) => chgTColor(obj, new Rgba(r / 255f, g / 255f, b / 255f, a));

    public static void chgTAlpha(SceneObject obj, float a)
    {
        if (TextOf(obj) is { } t) t.Color = t.Color.WithAlpha(a);
    }

    /// <summary>A new texture holding a copy of the sprite's pixels; none, with an error line, when its page cannot be read.</summary>
    public static RawTexture? getTexture(Sprite sprite)
    {
        libGame.log(string.Join(",", sprite.X, sprite.Y, sprite.Width, sprite.Height));
        return SpritePixels.Copy(sprite);
    }

    /// <summary>The picture will be shown soon: its page is read ahead, so that the frame showing it does not wait.</summary>
    public static void readAhead(Sprite? sprite) => Engine.Current.ReadAhead.Ask(sprite);

    // ---- tweens: each starts at once with the default ease; speed is the duration in seconds ----------

    public static Tween chgTwMove(SceneObject obj, CPoint? bef_pos, CPoint aft_pos, float speed)
    {
        if (bef_pos is not null) chgPos(obj, bef_pos);
        return Tween.Move(obj, new Vector3(aft_pos.x, aft_pos.y, 0), speed);
    }

    /// <summary>A <paramref name="bef_alpha"/> of −0.1 or less fades from the current alpha.</summary>
    public static Tween chgTwAlpha(SceneObject obj, float bef_alpha, float aft_alpha, float speed)
    {
        if (bef_alpha > -0.1f) chgAlpha(obj, bef_alpha);
        return Tween.Fade(ImageOf(obj), aft_alpha, speed);
    }

    /// <summary>Turns to (0, 0, <paramref name="aft_rotate"/>) the shortest way; a <paramref name="bef_rotate"/> of −0.1
    /// or less starts from the current angle.</summary>
    public static Tween chgTwRotate(SceneObject obj, float bef_rotate, float aft_rotate, float speed)
    {
        if (bef_rotate > -0.1f) chgRotate(obj, bef_rotate);
        return Tween.Rotate(obj, new Vector3(0, 0, aft_rotate), speed);
    }

    public static Tween chgTwScale(SceneObject obj, CPoint? bef_scale, CPoint aft_scale, float speed)
    {
        if (bef_scale is not null) chgScale(obj, bef_scale);
        return Tween.Scale(obj, new Vector3(aft_scale.x, aft_scale.y, 0), speed);
    }
}
