/*
 * Arranges rectangles on as few pages as it can find, without rotating them. The three-argument
 * Pack sets apart the rectangles too large for a normal page and gives the rest to the
 * two-argument Pack, which runs PackAt once for each candidate width and keeps the best result.
 * PackAt fills pages in turn, each with a Skyline that remembers only the lower outline of what is
 * already placed. Placements are always stored by input index, whatever order the rectangles were
 * handled in.
 */
namespace LevelCrossing.Tools.ArtBuild;

/// <summary>Where one rectangle went: its page and its top-left corner there.</summary>
public readonly record struct Placement(int Page, int X, int Y);

/// <summary>The packed pages: one placement per input rectangle (in input order) and the size of each page.</summary>
public sealed record PackResult(IReadOnlyList<Placement> Placements, IReadOnlyList<(int Width, int Height)> Pages);

/// <summary>
/// Skyline bottom-left packing of rectangles into pages no larger than a limit. Several page widths are
/// tried and the one giving the fewest pages, then the least area, wins.
/// </summary>
public static class SheetPacker
{
    /// <summary>Packs into pages of at most <paramref name="maxSize"/> a side; a rectangle larger than that (up to
    /// <paramref name="oversize"/>) gets a page of its own size after the others.</summary>
    public static PackResult Pack(IReadOnlyList<(int Width, int Height)> rects, int maxSize, int oversize)
    {
        foreach (var (w, h) in rects)
            if (w > oversize || h > oversize)
                throw new ArgumentException($"a {w} x {h} rectangle does not fit a {oversize} x {oversize} page");
        bool Fits(int i) => rects[i].Width <= maxSize && rects[i].Height <= maxSize;
        var normal = Enumerable.Range(0, rects.Count).Where(Fits).ToArray();
        var packed = Pack(normal.Select(i => rects[i]).ToArray(), maxSize);
        var placements = new Placement[rects.Count];
        // Packed results are numbered by position among the normal rectangles; normal[k] leads
        // back to the input index.
        for (int k = 0; k < normal.Length; k++) placements[normal[k]] = packed.Placements[k];
        var pages = packed.Pages.ToList();
        for (int i = 0; i < rects.Count; i++)
        {
            if (Fits(i)) continue;
            // The page number is taken before the page is added, so oversize pages follow the
            // normal ones. With a limit of 2048, a 3000 x 100 rectangle gets a 3000 x 100 page to
            // itself.
            placements[i] = new Placement(pages.Count, 0, 0);
            pages.Add(rects[i]);
        }
        return new PackResult(placements, pages);
    }

    public static PackResult Pack(IReadOnlyList<(int Width, int Height)> rects, int maxSize)
    {
        foreach (var (w, h) in rects)
            if (w > maxSize || h > maxSize)
                throw new ArgumentException($"a {w} x {h} rectangle does not fit a {maxSize} x {maxSize} page");
        var widest = rects.Count == 0 ? 1 : rects.Max(r => r.Width);
        PackResult? best = null;
        // Widths double up to the limit, which is itself the last one tried: 512, 1024, 1500 for a
        // limit of 1500. No rectangle is wider than the limit, so that last round always gives a
        // result and best is set.
        for (var width = Math.Min(512, maxSize); ; width = Math.Min(width * 2, maxSize))
        {
            if (width >= widest)
            {
                var result = PackAt(rects, width, maxSize);
                if (best is null || Better(result, best)) best = result;
            }
            if (width == maxSize) break;
        }
        return best!;
    }

    /// <summary>
    /// Equal results do not count as better, so the narrower width tried earlier stays.
    /// </summary>
    static bool Better(PackResult a, PackResult b) =>
        a.Pages.Count != b.Pages.Count ? a.Pages.Count < b.Pages.Count : Area(a) < Area(b);

    /// <summary>
    /// Counts the used part of each page, in long so that large products do not overflow.
    /// </summary>
    static long Area(PackResult r) => r.Pages.Sum(p => (long)p.Width * p.Height);

    static PackResult PackAt(IReadOnlyList<(int Width, int Height)> rects, int pageWidth, int maxHeight)
    {
        // Tall rectangles go first, so that lower ones can fill the space beside them. The index
        // as last key makes the order, and so the sheets, the same for the same input.
        var order = Enumerable.Range(0, rects.Count)
            .OrderByDescending(i => rects[i].Height).ThenByDescending(i => rects[i].Width).ThenBy(i => i).ToArray();
        var placements = new Placement[rects.Count];
        var pages = new List<Skyline>();
        foreach (var i in order)
        {
            var (w, h) = rects[i];
            var placed = false;
            for (var p = 0; p < pages.Count && !placed; p++)
                if (pages[p].TryPlace(w, h, out var x, out var y))
                {
                    placements[i] = new Placement(p, x, y);
                    placed = true;
                }
            if (placed) continue;
            var page = new Skyline(pageWidth, maxHeight);
            // The answer needs no check: Pack lets through only rectangles that fit an empty page
            // of this width and height.
            page.TryPlace(w, h, out var nx, out var ny);
            pages.Add(page);
            placements[i] = new Placement(pages.Count - 1, nx, ny);
        }
        // Pages are reported at their used size, which may be smaller than the width tried.
        return new PackResult(placements, pages.Select(p => (p.UsedWidth, p.UsedHeight)).ToArray());
    }

    sealed class Skyline(int width, int height)
    {
        // Segments of the top outline, left to right: each spans [X, X + Width) at height Y (from the top).
        readonly List<(int X, int Y, int Width)> _segments = [(0, 0, width)];

        public int UsedWidth { get; private set; }
        public int UsedHeight { get; private set; }

        /// <summary>
        /// Tries the left end of each segment and takes the place whose bottom edge is highest on
        /// the page, the leftmost on a tie. Example: on a page 10 wide holding a 4 x 5 rectangle, a
        /// 6 x 3 one would end at 8 from x 0 but at 3 from x 4, so it goes to (4, 0). When nothing
        /// fits, it answers false and the outline is unchanged.
        /// </summary>
        public bool TryPlace(int w, int h, out int bestX, out int bestY)
        {
            bestX = bestY = -1;
            var bestBottom = int.MaxValue;
            for (var s = 0; s < _segments.Count; s++)
            {
                var x = _segments[s].X;
                if (x + w > width) break;
                var y = 0;
                // The rectangle rests on the deepest segment below its width. Segments cover the
                // whole page width without gaps, so k cannot run past the last one.
                for (int k = s, covered = 0; covered < w; k++)
                {
                    y = Math.Max(y, _segments[k].Y);
                    covered = _segments[k].X + _segments[k].Width - x;
                }
                if (y + h <= height && y + h < bestBottom)
                {
                    bestBottom = y + h;
                    bestX = x;
                    bestY = y;
                }
            }
            if (bestX < 0) return false;
            Raise(bestX, bestY + h, w);
            UsedWidth = Math.Max(UsedWidth, bestX + w);
            UsedHeight = Math.Max(UsedHeight, bestY + h);
            return true;
        }

        /// <summary>
        /// Replaces the outline between x and x + w with one segment at y. Any free space above y
        /// there is lost to later rectangles.
        /// </summary>
        void Raise(int x, int y, int w)
        {
            var end = x + w;
            var next = new List<(int X, int Y, int Width)>();
            foreach (var seg in _segments)
            {
                var segEnd = seg.X + seg.Width;
                if (segEnd <= x || seg.X >= end) { next.Add(seg); continue; }
                if (seg.X < x) next.Add((seg.X, seg.Y, x - seg.X));
                // Only the segment containing x adds the new one, so it goes in once; other
                // covered segments leave at most their part right of end.
                if (seg.X <= x) next.Add((x, y, w));
                if (segEnd > end) next.Add((end, seg.Y, segEnd - end));
            }
            _segments.Clear();
            // Neighbours at the same height are joined, so (0, 5, 4) and (4, 5, 6) become (0, 5,
            // 10).
            foreach (var seg in next)
                if (_segments.Count > 0 && _segments[^1].Y == seg.Y)
                    _segments[^1] = (_segments[^1].X, seg.Y, _segments[^1].Width + seg.Width);
                else
                    _segments.Add(seg);
        }
    }
}
