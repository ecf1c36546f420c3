using Microsoft.Xna.Framework;
using Matrix3x2 = System.Numerics.Matrix3x2;

namespace LevelCrossing.Desktop.Rendering;

/// <summary>The window's back buffer, the mapping from logical pixels to its pixels, and the part the logical screen fills.</summary>
internal readonly record struct WindowView(int Width, int Height, Matrix3x2 ToWindow, Rectangle Clip);

/// <summary>
/// What the window shows now: a copy of the drawing list last drawn with the window pixels each command may reach, the
/// versions of the program-written textures it showed and where the logical screen lay in the window. A new list is
/// lined up with it (<see cref="Compare"/>): the commands it repeats in the same order draw the same pixels, so only
/// where a command came, went or changed must the picture be drawn again, and a list that repeats all of it need not
/// be drawn at all. The copy reuses its storage: comparing and keeping allocate nothing in steady frames. After the
/// window opened, changed its size or lost its picture, a few frames are drawn whole whatever they show: the driver
/// may take a frame or two to draw at the window's new size.
/// </summary>
internal sealed class ShownPicture
{
    /// <summary>How far ahead in either list a command is looked for when the two part: a run of new or gone commands
    /// longer than this is taken as changed ones, which costs a little more drawing, never a wrong pixel.</summary>
    const int LookAhead = 32;
    const int SettleFrames = 4;

    DrawCommand[] _commands = new DrawCommand[256];
    Rectangle[] _bounds = new Rectangle[256];
    int[] _rawVersions = new int[256];
    bool[] _kept = new bool[256];
    int[] _shownOf = new int[256];

    int _count, _drawAgain = SettleFrames;
    WindowView _view;

    /// <summary>The last <see cref="Compare"/> could not line the lists up: the whole picture is drawn.</summary>
    public bool Whole { get; private set; } = true;

    /// <summary>The window no longer shows it (uncovered, resized, a new device): the next frames are drawn whole.</summary>
    public void Forget() => _drawAgain = SettleFrames;

    public bool Matches(ReadOnlySpan<DrawCommand> commands, in WindowView view) => !Compare(commands, view);

    /// <summary>Lines the new list up with the one shown; answers whether any pixel may differ.</summary>
    public bool Compare(ReadOnlySpan<DrawCommand> commands, in WindowView view)
    {
        Grow(ref _shownOf, commands.Length);
        Whole = _drawAgain > 0 || !view.Equals(_view);
        if (Whole) return true;
        Array.Clear(_kept, 0, _count);
        bool changed = false;
        int i = 0, j = 0;
        while (i < _count && j < commands.Length)
        {
            if (Same(commands[j], i))
            {
                _kept[i] = true;
                _shownOf[j++] = i++;
                continue;
            }
            changed = true;
            int gone = Ahead(commands, j, i, inShown: true), come = Ahead(commands, j, i, inShown: false);
            if (gone > 0 && (come == 0 || gone <= come)) i += gone;
            else if (come > 0)
                for (int k = 0; k < come; k++) _shownOf[j++] = -1;
            else
            {
                i++;
                _shownOf[j++] = -1;
            }
        }
        changed |= i < _count || j < commands.Length;
        while (j < commands.Length) _shownOf[j++] = -1;
        return changed;
    }

    /// <summary>How many commands on from where the lists part the other one's command comes again: in the shown list
    /// the new command <paramref name="j"/>, or in the new list the shown command <paramref name="i"/>; 0 when not within
    /// <see cref="LookAhead"/>.</summary>
    int Ahead(ReadOnlySpan<DrawCommand> commands, int j, int i, bool inShown)
    {
        for (int k = 1; k <= LookAhead; k++)
        {
            if (inShown ? i + k >= _count : j + k >= commands.Length) return 0;
            if (inShown ? Same(commands[j], i + k) : Same(commands[j + k], i)) return k;
        }
        return 0;
    }

    bool Same(in DrawCommand d, int shown) =>
        SameDrawing(d, _commands[shown]) && (d.Kind != DrawKind.Raw || d.Texture!.Version == _rawVersions[shown]);

    /// <summary>After <see cref="Compare"/>: the shown command that new command <paramref name="j"/> repeats, or -1.</summary>
    public int ShownOf(int j) => Whole ? -1 : _shownOf[j];

    /// <summary>The window pixels shown command <paramref name="i"/> may have reached.</summary>
    public Rectangle BoundsOf(int i) => _bounds[i];

    /// <summary>After <see cref="Compare"/>: adds where the shown commands lay that the new list does not repeat.</summary>
    public void AddGone(DamageRegion damage)
    {
        for (int i = 0; i < _count; i++)
            if (!_kept[i]) damage.Add(_bounds[i]);
    }

    /// <summary>The list just drawn, with the window pixels each of its commands may reach.</summary>
    public void Keep(ReadOnlySpan<DrawCommand> commands, ReadOnlySpan<Rectangle> bounds, in WindowView view)
    {
        if (_commands.Length < commands.Length)
        {
            _commands = new DrawCommand[commands.Length * 2];
            _bounds = new Rectangle[commands.Length * 2];
            _rawVersions = new int[commands.Length * 2];
            _kept = new bool[commands.Length * 2];
        }
        commands.CopyTo(_commands);
        bounds.CopyTo(_bounds);
        // The old copy's tail would keep objects of a scene that is gone.
        if (commands.Length < _count) Array.Clear(_commands, commands.Length, _count - commands.Length);
        for (int i = 0; i < commands.Length; i++) _rawVersions[i] = commands[i].Kind == DrawKind.Raw ? commands[i].Texture!.Version : 0;
        _count = commands.Length;
        _drawAgain = view.Equals(_view) ? Math.Max(_drawAgain - 1, 0) : SettleFrames - 1;
        _view = view;
    }

    static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[length * 2];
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
