namespace LevelCrossing.Lib;

/// <summary>How long a pressed button looks pressed: the press count that the two button components share.</summary>
internal static class ButtonPress
{
    /// <summary>Counts a running press down once a frame, starting with the frame after the press (whichever
    /// order the components step in), and runs the end callback when it reaches 0.</summary>
    public static void Count(ref int push_count, long pushed_at, Action? end_cb)
    {
        if (push_count <= 0 || pushed_at == Time.FrameCount) return;
        push_count--;
        if (push_count == 0) end_cb?.Invoke();
    }
}
