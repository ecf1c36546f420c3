using System.Numerics;

namespace LevelCrossing.Platform;

/// <summary>
/// The scene's view. Canvas objects are placed in logical screen pixels (origin bottom-left, y up), so
/// the view shows the world one to one and a screen point is the world point of the same numbers.
/// </summary>
public sealed class Camera
{
    /// <summary>The camera of the running world.</summary>
    public static Camera Main => Engine.Current.GetService<Camera>() ?? Make(Engine.Current);

    static Camera Make(Engine world)
    {
        var c = new Camera();
        world.SetService(c);
        return c;
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => screen;
}
