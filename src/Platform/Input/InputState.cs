namespace LevelCrossing.Platform;

/// <summary>The input of the current frame, set by the host before each step.</summary>
public sealed class InputState
{
    readonly List<Touch> _touches = new();
    readonly List<(IInputOverlay overlay, int order)> _overlays = new();

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>The back key (Escape on the desktop) went down this frame.</summary>
    public bool BackKeyDown { get; private set; }

    /// <summary>Adds something drawn above the game that may take the input first. Overlays are asked from the
    /// highest <paramref name="order"/> (the sorting order they are drawn at) down: the one on top answers first.</summary>
    public void AddOverlay(IInputOverlay overlay, int order)
    {
        int at = _overlays.FindIndex(o => o.order < order);
        _overlays.Insert(at < 0 ? _overlays.Count : at, (overlay, order));
    }

    /// <summary>Sets what this frame sees; the list is copied. Input an overlay keeps never reaches the game.
    /// <paramref name="acceptKeyDown"/> (Return on the desktop) is for the overlays only: no game rule reads it.</summary>
    public void SetFrame(IReadOnlyList<Touch> touches, bool backKeyDown, bool acceptKeyDown = false)
    {
        _touches.Clear();
        BackKeyDown = false;
        for (int i = 0; i < _overlays.Count; i++)
            if (_overlays[i].overlay.Take(touches, backKeyDown, acceptKeyDown)) return;
        for (int i = 0; i < touches.Count; i++) _touches.Add(touches[i]);
        BackKeyDown = backKeyDown;
    }
}

/// <summary>The input of the running world.</summary>
public static class Input
{
    static InputState S => Engine.Current.Input;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool BackKeyDown => S.BackKeyDown;
}
