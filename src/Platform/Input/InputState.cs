namespace LevelCrossing.Platform;

/// <summary>The input of the current frame, set by the host before each step.</summary>
public sealed class InputState
{
    readonly List<Touch> _touches = new();

    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>The back key (Escape on the desktop) went down this frame.</summary>
    public bool BackKeyDown { get; private set; }

    /// <summary>Takes the input first while it answers so; none most of the time.</summary>
    public IInputOverlay? Overlay { get; set; }

    /// <summary>Sets what this frame sees; the list is copied. Input an overlay keeps never reaches the game.</summary>
    public void SetFrame(IReadOnlyList<Touch> touches, bool backKeyDown)
    {
        _touches.Clear();
        if (Overlay?.Take(touches, backKeyDown) == true)
        {
            BackKeyDown = false;
            return;
        }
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
