/*
 * Checks the small coordinate types CPoint, IntXY and CRect. Two coordinate systems meet here: a
 * centred one with y upwards and a screen one of 960 by 640 with its origin in the upper left
 * corner and y downwards; changer goes from the first to the second and center goes back. The
 * types are mutable references whose arithmetic methods change the object and return it, so the
 * tests also pin down chaining, sharing and copying. No world or static state is needed.
 */
using System.Numerics;

namespace LevelCrossing.Tests.Lib;

public class GeometryTests
{
    /// <summary>
    /// The conversion is x + 480 and 320 - y, so (12.5, -7) becomes (492.5, 327). All overloads
    /// have to agree, and the z of 9 is dropped.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 480f, 320f)]
    [InlineData(-480f, 320f, 0f, 0f)]
    [InlineData(12.5f, -7f, 492.5f, 327f)]
    public void Changer_turns_centred_into_screen_style_and_center_turns_it_back(float x, float y, float sx, float sy)
    {
        var s = CPoint.changer(x, y);
        Assert.Equal((sx, sy), (s.x, s.y));
        var fromPoint = CPoint.changer(new CPoint(x, y));
        var fromVector = CPoint.changer(new Vector3(x, y, 9));
        Assert.Equal((sx, sy, sx, sy), (fromPoint.x, fromPoint.y, fromVector.x, fromVector.y));
        var back = CPoint.center(s);
        Assert.Equal((x, y), (back.x, back.y));
    }

    /// <summary>
    /// The inverse is x - 480 and 320 - y. The vcenter forms give the same point as a vector with z
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(960f, 640f, 480f, -320f)]
    [InlineData(0f, 0f, -480f, 320f)]
    public void Center_worked_values(float x, float y, float cx, float cy)
    {
        var c = CPoint.center(x, y);
        Assert.Equal((cx, cy), (c.x, c.y));
        Assert.Equal(new Vector3(cx, cy, 0), CPoint.vcenter(x, y));
        Assert.Equal(new Vector3(cx, cy, 0), CPoint.vcenter(new CPoint(x, y)));
    }

    [Fact]
    public void Add_to_itself_doubles_and_mutators_chain_on_the_same_record()
    {
        var p = new CPoint(3, -4);
        // The argument is the object being changed, so add has to read each coordinate before it
        // overwrites it.
        Assert.Same(p, p.add(p));
        Assert.Equal((6f, -8f), (p.x, p.y));
        // Arguments are evaluated after the chain before set has run, so p.x and p.y are already
        // (6 - 1) * 0.5 = 2.5 and (-8 - 1) * 0.5 = -4.5, and set changes nothing.
        Assert.Same(p, p.sub(1, 1).mul(0.5f).set(p.x, p.y));
        Assert.Equal((2.5f, -4.5f), (p.x, p.y));
        var q = new IntXY(5, 7);
        q.add(q).sub(1, 1).mul(3);
        Assert.Equal((27, 39), (q.x, q.y));
    }

    /// <summary>
    /// An assignment shares the object, so a change through one variable shows in the other. Code
    /// that wants to keep a position has to take cpy first.
    /// </summary>
    [Fact]
    public void A_copy_is_independent_while_a_shared_record_changes_for_every_holder()
    {
        var shared = new CPoint(1, 2);
        var holder = shared;
        var copy = shared.cpy();
        copy.add(10, 10);
        Assert.Equal((1f, 2f), (shared.x, shared.y));
        shared.add(1, 1);
        Assert.Equal((2f, 3f), (holder.x, holder.y));
        Assert.Equal((11f, 12f), (copy.x, copy.y));
    }

    [Fact]
    public void Constructors_take_the_values_of_their_sources()
    {
        Assert.Equal((0f, 0f), (new CPoint().x, new CPoint().y));
        var fromVec = new CPoint(new Vector3(1, 2, 3));
        var fromRect = new CPoint(new CRect(4, 5, 6, 7));
        Assert.Equal((1f, 2f, 4f, 5f), (fromVec.x, fromVec.y, fromRect.x, fromRect.y));
        Assert.Equal((8f, 9f), (CPoint.vec2(new Vector2(8, 9)).x, CPoint.vec3(new Vector3(8, 9, 1)).y));
        Assert.Equal(new Vector3(1, 2, 0), CPoint.vec3(new CPoint(1, 2)));
        Assert.Equal(new Vector3(1, 2, 0), CPoint.vec3(1, 2));
        var r = new CRect(new CRect(1, 2, 3, 4));
        Assert.Equal((1f, 2f, 3f, 4f), (r.x, r.y, r.w, r.h));
    }

    /// <summary>
    /// The fraction is cut toward zero, so -1.9 becomes -1 and not -2. Floats beyond the int range,
    /// such as 3e9, have to end at the nearest int limit.
    /// </summary>
    [Theory]
    [InlineData(1.9f, -1.9f, 1, -1)]
    [InlineData(-0.5f, 0.5f, 0, 0)]
    [InlineData(3e9f, -3e9f, int.MaxValue, int.MinValue)]
    public void IntXY_truncates_toward_zero(float x, float y, int ix, int iy)
    {
        var a = new IntXY(new Vector3(x, y, 0));
        var b = new IntXY(new CPoint(x, y));
        var c = new IntXY(new CRect(x, y, 1, 1));
        Assert.Equal((ix, iy), (a.x, a.y));
        Assert.Equal((ix, iy), (b.x, b.y));
        Assert.Equal((ix, iy), (c.x, c.y));
    }

    /// <summary>
    /// Overflow passes silently: int.MaxValue + 1 becomes int.MinValue and the reverse, with no
    /// exception.
    /// </summary>
    [Fact]
    public void IntXY_arithmetic_wraps_around()
    {
        var p = IntXY.p(int.MaxValue, int.MinValue).add(1, -1);
        Assert.Equal((int.MinValue, int.MaxValue), (p.x, p.y));
        Assert.Equal((0, 0), (IntXY.zero().x, IntXY.zero().y));
        var c = p.cpy().set(new IntXY(2, 3));
        Assert.NotSame(p, c);
        Assert.Equal((2, 3), (c.x, c.y));
    }

    /// <summary>
    /// The corner (-100, 50) moves to (-100 + 480, 320 - 50) = (380, 270). Width and height pass
    /// through, and the corner is not shifted by the height although y changes direction.
    /// </summary>
    [Fact]
    public void Rect_conversions_move_only_the_corner()
    {
        var r = CRect.changer(new Vector3(-100, 50, 7), 30, 40);
        Assert.Equal((380f, 270f, 30f, 40f), (r.x, r.y, r.w, r.h));
        var c = CRect.center(r);
        Assert.Equal((-100f, 50f, 30f, 40f), (c.x, c.y, c.w, c.h));
    }

    /// <summary>
    /// Half the size is taken off each coordinate: 100 - 20 = 80 and 100 - 10 = 90.
    /// </summary>
    [Fact]
    public void Touchrect_is_centred_on_the_point()
    {
        var r = CRect.touchrect(new CPoint(100, 100), 40, 20);
        Assert.Equal((80f, 90f, 40f, 20f), (r.x, r.y, r.w, r.h));
    }
}
