using System.Numerics;

namespace LevelCrossing.Platform;

/// <summary>What a clip curve drives on the object it addresses.</summary>
internal enum ClipProperty { Position, Rotation, Scale, Color, Alpha, GroupAlpha, Fill, Sprite, Active }

/// <summary>
/// Key frames of one property of one object (addressed by a path below the animated object). Numbers are
/// interpolated with the ease of the key a segment starts from; two keys at one time make a jump. Pictures
/// and the active flag hold each key's value until the next key.
/// </summary>
internal sealed class ClipCurve
{
    public int Path;
    public ClipProperty Property;
    /// <summary>0–2 for one axis of a vector property, −1 for the whole value.</summary>
    public int Axis = -1;
    public float[] Times = Array.Empty<float>();
    public Vector4[] Values = Array.Empty<Vector4>();
    public Ease[] Eases = Array.Empty<Ease>();
    public string[] SpriteNames = Array.Empty<string>();
    Sprite?[] _sprites = Array.Empty<Sprite?>();
    bool[] _resolved = Array.Empty<bool>();

    public bool NeedsImage => Property is ClipProperty.Color or ClipProperty.Alpha or ClipProperty.Fill or ClipProperty.Sprite;

    /// <summary>Index of the last key at or before <paramref name="t"/> (0 before the first key).</summary>
    int KeyAt(float t)
    {
        int i = 0;
        while (i + 1 < Times.Length && Times[i + 1] <= t) i++;
        return i;
    }

    public Vector4 Sample(float t)
    {
        int i = KeyAt(t);
        if (i + 1 >= Times.Length || t <= Times[i]) return Values[i];
        float span = Times[i + 1] - Times[i];
        float p = span <= 0f ? 1f : (t - Times[i]) / span;
        return Vector4.Lerp(Values[i], Values[i + 1], Easing.Evaluate(Eases[i], p));
    }

    public bool ActiveAt(float t) => Values[KeyAt(t)].X != 0f;

    /// <summary>The picture of the key at <paramref name="t"/>; none when no picture of that name exists.</summary>
    public Sprite? SpriteAt(float t, string clipName)
    {
        if (_sprites.Length != SpriteNames.Length)
        {
            _sprites = new Sprite?[SpriteNames.Length];
            _resolved = new bool[SpriteNames.Length];
        }
        int i = KeyAt(t);
        if (!_resolved[i])
        {
            _resolved[i] = true;
            if (Assets.TryResolve(typeof(Sprite), SpriteNames[i], out var found) && found is Sprite s) _sprites[i] = s;
            else Log.Error($"clip '{clipName}': picture '{SpriteNames[i]}' cannot be found; the picture stays as it is");
        }
        return _sprites[i] is { IsMissing: false } sprite ? sprite : null;
    }
}

/// <summary>A clip: curves over a length in seconds, played once (holding the last frame) or looping.</summary>
public sealed class AnimationClip
{
    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    internal ClipCurve[] Curves { get; }

    internal AnimationClip(string name, float length, bool loop, ClipCurve[] curves)
    {
        Name = name; Length = length; Loop = loop; Curves = curves;
    }

    /// <summary>Time within the clip for <paramref name="time"/> seconds in its state.</summary>
    internal float LocalTime(double time)
    {
        if (Length <= 0f) return 0f;
        if (!Loop) return (float)Math.Min(time, Length);
        return (float)(time % Length);
    }

    internal void Apply(double time, AnimatorBindings targets)
    {
        float t = LocalTime(time);
        foreach (var c in Curves)
        {
            var obj = targets.Object(c.Path);
            if (obj is null) continue;
            switch (c.Property)
            {
                case ClipProperty.Position: obj.LocalPosition = Merge(obj.LocalPosition, c, t); break;
                case ClipProperty.Rotation: obj.LocalEulerAngles = Merge(obj.LocalEulerAngles, c, t); break;
                case ClipProperty.Scale: obj.LocalScale = Merge(obj.LocalScale, c, t); break;
                case ClipProperty.GroupAlpha:
                    if (targets.Group(c.Path, Name) is { } g) g.Alpha = c.Sample(t).X;
                    break;
                case ClipProperty.Active: obj.SetActive(c.ActiveAt(t)); break;
                default: ApplyToImage(c, t, targets); break;
            }
        }
    }

    void ApplyToImage(ClipCurve c, float t, AnimatorBindings targets)
    {
        if (targets.Image(c.Path, Name) is not { } img) return;
        switch (c.Property)
        {
            case ClipProperty.Color: { var v = c.Sample(t); img.Color = new Rgba(v.X, v.Y, v.Z, v.W); break; }
            case ClipProperty.Alpha: img.Color = img.Color.WithAlpha(Math.Clamp(c.Sample(t).X, 0f, 1f)); break;
            case ClipProperty.Fill: img.FillAmount = Math.Clamp(c.Sample(t).X, 0f, 1f); break;
            case ClipProperty.Sprite:
                if (c.SpriteAt(t, Name) is { } s) img.Sprite = s;
                break;
        }
    }

    static Vector3 Merge(Vector3 current, ClipCurve c, float t)
    {
        var v = c.Sample(t);
        switch (c.Axis)
        {
            case 0: current.X = v.X; return current;
            case 1: current.Y = v.X; return current;
            case 2: current.Z = v.X; return current;
            default: return new Vector3(v.X, v.Y, v.Z);
        }
    }
}
