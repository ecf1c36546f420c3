/*
 * Walks the object tree depth first and writes one line per object, each parent above its children
 * and two spaces further left. Write puts the frame and scene on top and starts a walk at each
 * root; WriteObject adds the fields of one object and calls itself for the children. Inactive
 * objects are listed too. Screen boxes come from ScreenPlace, which also aims the taps of input
 * scripts, so both work from the same rectangles.
 */
using System.Globalization;
using System.Text;

namespace LevelCrossing.Platform;

/// <summary>The object tree as text: names, own and in-tree activation, placement, rectangle, places on the screen and components.</summary>
public static class TreeDump
{
    public static string Write(Engine engine)
    {
        var sb = new StringBuilder();
        sb.Append("frame ").Append(engine.Clock.FrameCount).Append(" scene ").Append(engine.Scenes.ActiveSceneName).Append('\n');
        foreach (var r in engine.Roots) WriteObject(sb, r, 0);
        return sb.ToString();
    }

    /// <summary>
    /// The invariant culture keeps the decimal mark a point, so commas only part the four numbers;
    /// 12.34 prints as 12.3.
    /// </summary>
    static void AppendRect(StringBuilder sb, string label, ScreenRect r) =>
        sb.Append(label).Append(string.Format(CultureInfo.InvariantCulture, "({0:0.#},{1:0.#},{2:0.#},{3:0.#})", r.Left, r.Bottom, r.Width, r.Height));

    static void WriteObject(StringBuilder sb, SceneObject o, int depth)
    {
        var ci = CultureInfo.InvariantCulture;
        // Own state comes first, then the in-tree one: an object that is on below one that is off
        // reads "[on, hidden]".
        sb.Append(' ', depth * 2).Append(o.Name)
          .Append(o.ActiveSelf ? " [on" : " [off").Append(o.ActiveInHierarchy ? "]" : ", hidden]")
          .Append(string.Format(ci, " pos=({0:0.##},{1:0.##},{2:0.##})", o.LocalPosition.X, o.LocalPosition.Y, o.LocalPosition.Z));
        // Left out only when exactly one, so a scale of 1.001 still prints, rounded to 1.
        if (o.LocalScale != System.Numerics.Vector3.One)
            sb.Append(string.Format(ci, " scale=({0:0.##},{1:0.##},{2:0.##})", o.LocalScale.X, o.LocalScale.Y, o.LocalScale.Z));
        if (o.LocalEulerAngles != System.Numerics.Vector3.Zero)
            sb.Append(string.Format(ci, " rot=({0:0.##},{1:0.##},{2:0.##})", o.LocalEulerAngles.X, o.LocalEulerAngles.Y, o.LocalEulerAngles.Z));
        if (o.Rect is not null)
        {
            var s = o.RectSize;
            sb.Append(string.Format(ci, " size=({0:0.##},{1:0.##})", s.X, s.Y));
        }
        // Where it lies on the logical screen (left, bottom, width, height): where a script taps it.
        if (ScreenPlace.OfRect(o) is { } r) AppendRect(sb, " screen=", r);
        if (ScreenPlace.OfHitArea(o) is { } h) AppendRect(sb, " hit=", h);
        if (o.Components.Count > 0)
        {
            sb.Append(" {");
            for (int i = 0; i < o.Components.Count; i++)
            {
                var c = o.Components[i];
                if (i > 0) sb.Append(", ");
                sb.Append(c.GetType().Name);
                if (!c.Enabled) sb.Append("(off)");
            }
            sb.Append('}');
        }
        sb.Append('\n');
        foreach (var ch in o.Children) WriteObject(sb, ch, depth + 1);
    }
}
