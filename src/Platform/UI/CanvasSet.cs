namespace LevelCrossing.Platform;

/// <summary>The enabled canvases of one world, laid out again whenever its display changes.</summary>
internal sealed class CanvasSet
{
    readonly List<Canvas> _canvases = new();
    readonly Display _display;

    CanvasSet(Engine world)
    {
        _display = world.Display;
        _display.Changed += LayoutAll;
    }

    public static CanvasSet Of(Engine world)
    {
        var set = world.GetService<CanvasSet>();
        if (set is null)
        {
            set = new CanvasSet(world);
            world.SetService(set);
        }
        return set;
    }

    public void Add(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        CanvasScaler.Layout(canvas, _display);
    }

    public void Remove(Canvas canvas) => _canvases.Remove(canvas);

    public void LayoutAll()
    {
        for (int i = 0; i < _canvases.Count; i++) CanvasScaler.Layout(_canvases[i], _display);
    }

    /// <summary>The canvases drawn on their own, by sorting order; equal orders keep the order they were enabled in.</summary>
    public void Sorted(List<Canvas> into)
    {
        into.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsNested) continue;
            int at = into.Count;
            while (at > 0 && into[at - 1].SortingOrder > c.SortingOrder) at--;
            into.Insert(at, c);
        }
    }
}
