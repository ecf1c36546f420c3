using Microsoft.Xna.Framework;
using Matrix3x2 = System.Numerics.Matrix3x2;

namespace LevelCrossing.Desktop.Rendering;

/// <summary>The window's back buffer, the mapping from logical pixels to its pixels, and the part the logical screen fills.</summary>
internal readonly record struct WindowView(int Width, int Height, Matrix3x2 ToWindow, Rectangle Clip);

/// <summary>
/// What the window shows now: a copy of the drawing list last drawn, the versions of the program-written
/// textures it showed and where the logical screen lay in the window. A frame whose list matches it in everything that reaches a pixel
/// would draw the same picture again, so it need not be drawn. The copy reuses its storage: comparing and
/// keeping allocate nothing in steady frames. After the window opened, changed its size or lost its picture, a few
/// frames are drawn whatever they show: the driver may take a frame or two to draw at the window's new size.
/// </summary>
internal sealed class ShownPicture
{
    DrawCommand[] _commands = new DrawCommand[256];
    int[] _rawVersions = new int[256];
    const int SettleFrames = 4;

    int _count, _drawAgain = SettleFrames;
    WindowView _view;

    /// <summary>The window no longer shows it (uncovered, resized, a new device): the next frames are drawn.</summary>
    public void Forget() => _drawAgain = SettleFrames;

    /// <summary>A picture is on the screen and the window has settled since it last changed or lost it.</summary>
    public bool Intact => _count > 0 && _drawAgain == 0;

    public bool Matches(ReadOnlySpan<DrawCommand> commands, in WindowView view)
    {
        if (_drawAgain > 0 || commands.Length != _count || !view.Equals(_view)) return false;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var d = ref commands[i];
            if (!SameDrawing(d, _commands[i])) return false;
            if (d.Kind == DrawKind.Raw && d.Texture!.Version != _rawVersions[i]) return false;
        }
        return true;
    }

    public void Keep(ReadOnlySpan<DrawCommand> commands, in WindowView view)
    {
        if (_commands.Length < commands.Length)
        {
            _commands = new DrawCommand[commands.Length * 2];
            _rawVersions = new int[commands.Length * 2];
        }
        commands.CopyTo(_commands);
        // The old copy's tail would keep objects of a scene that is gone.
        if (commands.Length < _count) Array.Clear(_commands, commands.Length, _count - commands.Length);
        for (int i = 0; i < commands.Length; i++) _rawVersions[i] = commands[i].Kind == DrawKind.Raw ? commands[i].Texture!.Version : 0;
        _count = commands.Length;
        _drawAgain = view.Equals(_view) ? Math.Max(_drawAgain - 1, 0) : SettleFrames - 1;
        _view = view;
    }

    /// <summary>Everything the renderer reads of a command; the object it came from and its canvas's order do not
    /// change a pixel.</summary>
    static bool SameDrawing(in DrawCommand a, in DrawCommand b) =>
        a.Kind == b.Kind && a.Color.Equals(b.Color)
        && a.P0.Equals(b.P0) && a.P1.Equals(b.P1) && a.P2.Equals(b.P2) && a.P3.Equals(b.P3)
        && a.T0.Equals(b.T0) && a.T1.Equals(b.T1) && a.T2.Equals(b.T2) && a.T3.Equals(b.T3)
        && ReferenceEquals(a.Sprite, b.Sprite) && ReferenceEquals(a.Texture, b.Texture)
        && (a.Kind != DrawKind.Text || SameText(a, b));

    static bool SameText(in DrawCommand a, in DrawCommand b) =>
        string.Equals(a.String, b.String, StringComparison.Ordinal) && a.FontSize.Equals(b.FontSize) && a.Alignment == b.Alignment
        && a.LineSpacing.Equals(b.LineSpacing) && a.Wrap == b.Wrap && a.MinFontSize.Equals(b.MinFontSize)
        && a.Transform.Equals(b.Transform) && a.RectMin.Equals(b.RectMin) && a.RectSize.Equals(b.RectSize);
}
