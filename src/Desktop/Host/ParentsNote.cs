using System.Numerics;

namespace LevelCrossing.Desktop;

/// <summary>
/// A small line along the top of the title, for the grown-up who locked the game: how to get out. Shown once,
/// on the first title visit of a run in the parents' lock, for <see cref="Shown"/> of game time.
/// </summary>
internal static class ParentsNote
{
    public const string ObjectName = "ParentsNote";
    public const string TitleScene = "SceneTitle";
    public static readonly TimeSpan Shown = TimeSpan.FromSeconds(8);

    /// <summary>The note's words; "{0}" stands for the keys (replaced, not formatted, so that a translator's
    /// slip with the braces cannot stop the game).</summary>
    public const string English = "To quit, hold {0} for 2 seconds";

    public static string Text() => Catalogue.Current.Text(English).Replace("{0}", ParentsChord.Text, StringComparison.Ordinal);

    /// <summary>Puts the note on the screen of <paramref name="engine"/>, above everything but the scene-change cover.</summary>
    public static SceneObject Show()
    {
        var root = SceneObject.Create(ObjectName);
        root.Rect = new RectBox();
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 998;
        root.AddComponent<CanvasScaler>();

        var band = SceneObject.Create(ObjectName + "_Text", root);
        // Along the top edge: the foot of the title holds the advertising banner.
        band.Rect = new RectBox { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, Pivot = new Vector2(0.5f, 1), Size = new Vector2(0, 30) };
        var text = band.AddComponent<Text>();
        text.Value = Text();
        text.FontSize = 17;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Color = new Rgba(0.17f, 0.18f, 0.26f, 0.75f);
        return root;
    }
}
