using System.Numerics;

namespace LevelCrossing.Lib;

/// <summary>
/// The child's fingers (or the mouse): how scene code reads the touch screen, from the engine's touch list of the current frame only.
/// A touch number is a place in that list, not a finger: numbers shift when other touches come or go.
/// A number beyond the list is not an error: phase none, every predicate false, position (0, 0).
/// </summary>
public static class libTouch
{
    public enum tpPhase
    {
        None = -1,
        Began = TouchPhase.Began,
        Moved = TouchPhase.Moved,
        Stationary = TouchPhase.Stationary,
        Ended = TouchPhase.Ended,
        Canceled = TouchPhase.Canceled,
    }

    static bool Present(int tno) => tno >= 0 && tno < Input.TouchCount;

    public static tpPhase GetPhase(int tno) => Present(tno) ? (tpPhase)Input.GetTouch(tno).Phase : tpPhase.None;

    public static bool touchDown(int tno) => GetPhase(tno) == tpPhase.Began;

    public static bool touchOn(int tno) => GetPhase(tno) is tpPhase.Moved or tpPhase.Stationary;

    /// <summary>Lifted this frame; a cancelled touch does not count.</summary>
    public static bool touchUp(int tno) => GetPhase(tno) == tpPhase.Ended;

    public static int touchCount() => Input.TouchCount;

    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public static Vector3 GetPosition(int tno)
    {
        if (!Present(tno)) return Vector3.Zero;
        var p = Input.GetTouch(tno).Position;
        return new Vector3(p.X, p.Y, 0);
    }

    /// <summary>Master coordinates: the 960 × 640 area centred on the screen, origin top-left, y down.</summary>
    public static Vector3 GetPositionEx(int tno)
    {
        var p = GetPosition(tno);
        return new Vector3(p.X + libGame.pWL(), libGame.gm_height - p.Y + libGame.pHU(), 0);
    }

    /// <summary>Centred master coordinates: origin at the master centre, y up.</summary>
    public static Vector3 GetPositionU(int tno)
    {
        var p = GetPositionEx(tno);
        return CPoint.vcenter(p.X, p.Y);
    }

    /// <summary>Screen coordinates relative to the middle of the game area, y up.</summary>
    public static Vector3 GetPosition23(int tno)
    {
        var p = GetPosition(tno);
        return new Vector3(p.X - libGame.gm_width / 2, p.Y - libGame.gm_height / 2, 0);
    }

    public static Vector3 GetDeltaPosition(int tno)
    {
        if (!Present(tno)) return Vector3.Zero;
        var d = Input.GetTouch(tno).DeltaPosition;
        return new Vector3(d.X, d.Y, 0);
    }

    public static bool touchCheck(CRect r, int tno)
    {
        var p = GetPositionEx(tno);
        return Inside(r, p.X, p.Y);
    }

    public static bool touchCheckU(CRect r, int tno)
    {
        var p = GetPositionU(tno);
        libGame.log("tc" + string.Join(",", libGame.Num(r.x), libGame.Num(r.y), libGame.Num(r.w), libGame.Num(r.h))
                    + " zzz " + libGame.Num(p.X) + "," + libGame.Num(p.Y));
        return Inside(r, p.X, p.Y);
    }

    static bool Inside(CRect r, float x, float y) => r.x <= x && x < r.x + r.w && r.y <= y && y < r.y + r.h;
}
