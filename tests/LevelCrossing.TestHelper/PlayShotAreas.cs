using System.Numerics;
using LevelCrossing.Platform;

namespace LevelCrossing.TestHelper;

/// <summary>
/// Where a play picture must show its ground. In camera mode: the lawn, the lower track's ballast and sleepers and the
/// road laid over the camera picture's foot, where no train, post or barrier machine ever stands. In style B: the lawn
/// going on beside the strip, its flowers and bushes where the window shows them, and the road between the picture and
/// the strip where the window is tall enough to leave a gap there.
/// </summary>
public static class PlayShotAreas
{
    /// <summary>The colours looked for; the test cameras' bars are bright and saturated, their greens blue-greens.</summary>
    public static bool Passes(string kind, byte r, byte g, byte b) => kind switch
    {
        "grass" => g > r + 50 && r > b + 20,
        "track" => r >= b && r - b < 110 && g <= r,
        "road" => Math.Abs(r - g) < 16 && Math.Abs(g - b) < 16 && r > 120 && r < 200,
        "bloom" => r > 220 && (g < 120 || b < 100 || g > 235 && b > 235),
        "bush" => g > r + 60 && g > b + 60 && g < 200 || r < 90 && g < 90 && b < 120,
        _ => throw new ArgumentException($"no colour kind '{kind}'"),
    };

    public static List<PictureArea> Of(Engine world)
    {
        PictureArea Box(string what, SceneObject o, Vector2 a, Vector2 b, string kind, float share) => PictureArea.Between(world, what, o, a, b, kind, share);
        var areas = new List<PictureArea>();
        float width = world.Display.DeviceWidth;
        if (ScreenPlace.FindActive(world, "Canvas/Picture/CameraPreview") != null)
        {
            // From the lower rail top: the posts' feet stand nearer the road than 435, the trains above the rail, the
            // rail itself 12 deep.
            var rail = ScreenPlace.FindActive(world, "Canvas/Picture/Train_Front")!;
            foreach (float side in new[] { -1f, 1f })
                areas.Add(Box($"lawn in front of the lower track at {side}", rail, new(435 * side, -50), new(475 * side, -100), "grass", 0.7f));
            areas.Add(Box("ballast and sleepers under the lower rail", rail, new(-475, -14), new(-435, -32), "track", 0.6f));
            areas.Add(Box("road across the lower track", rail, new(-120, -45), new(120, -65), "road", 0.8f));
        }
        if (ScreenPlace.FindActive(world, "Canvas/Under_Bg") is not { } band || ScreenPlace.FindActive(world, "Canvas/Under_Area") is not { } strip)
            return areas;
        // The band's origin is its top edge; the strip's its centre, its tray 736 x 150.
        float bandTop = PictureArea.WindowPoint(world, band, Vector2.Zero).Y;
        float stripLeft = PictureArea.WindowPoint(world, strip, new(-368, 0)).X;
        float stripTop = PictureArea.WindowPoint(world, strip, new(0, 75)).Y;
        float bottom = world.Display.DeviceHeight;
        areas.Add(new PictureArea("lawn left of the strip", 0, bandTop + 4, stripLeft - 12, bottom - 2, "grass", 0.6f));
        foreach (var name in new[] { "Side_L", "Side_R" })
        {
            if (band.FindChild(name) is not { } side) continue;
            var bloom = Box($"flowers beside the strip, {name}", side, new(165, -48), new(215, -68), "bloom", 0.3f);
            if (bloom.Left >= 0 && bloom.Right <= width) areas.Add(bloom);
            var bush = Box($"bush beside the strip, {name}", side, new(-140, -30), new(-40, -70), "bush", 0.5f);
            if (bush.Left >= 0 && bush.Right <= width) areas.Add(bush);
        }
        if (stripTop - bandTop > 10)
        {
            float x0 = PictureArea.WindowPoint(world, band, new(-100, 0)).X, x1 = PictureArea.WindowPoint(world, band, new(100, 0)).X;
            areas.Add(new PictureArea("road between the picture and the strip", x0, bandTop + 2, x1, stripTop - 2, "road", 0.8f));
        }
        return areas;
    }
}
