namespace LevelCrossing.Platform;

/// <summary>One opacity applied to its object and everything below it.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    protected override void OnCopied(Component source) => _alpha = ((CanvasGroup)source)._alpha;
}
