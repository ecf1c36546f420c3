/*
 * Play sets the starting opacity, direction and duration and enables the component; Update then
 * steps the opacity until it reaches an end, disables the component and runs the finish callback.
 * Begin does this on a given object, on unscaled time and without a callback. Stop ends a fade
 * early.
 */
namespace LevelCrossing.Frame;

/// <summary>A fade of part of the screen: moves the opacity of a canvas group from 0 to 1 or from 1 to 0 over a given time.</summary>
public sealed class libCanvasFade : Component
{
    public enum FadeState { None = 0, FadeIn = 1, FadeOut = 2 }

    CanvasGroup? _canvasGroupEntity;
    FadeState _fadeState = FadeState.None;
    float _duration;
    bool _ignoreTimeScale = true;
    Action? _onFinished;

    public CanvasGroup _canvasGroup
    {
        get
        {
            // Looked up on first use and added if missing, so the object needs no group
            // beforehand.
            if (_canvasGroupEntity == null)
                _canvasGroupEntity = SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
            return _canvasGroupEntity;
        }
    }

    public float Alpha
    {
        get => _canvasGroup.Alpha;
        set => _canvasGroup.Alpha = value;
    }

    public bool IsFading => _fadeState != FadeState.None;
    public float Duration => _duration;

    public event Action? onFinished
    {
        add => _onFinished += value;
        remove => _onFinished -= value;
    }

    public void Play(bool isFadeOut, float duration, bool ignoreTimeScale, Action? onFinished)
    {
        Enabled = true;
        _ignoreTimeScale = ignoreTimeScale;
        // Replaces handlers added through the event, so subscribe after Play.
        _onFinished = onFinished;
        Alpha = isFadeOut ? 1f : 0f;
        _fadeState = isFadeOut ? FadeState.FadeOut : FadeState.FadeIn;
        _duration = duration;
    }

    public static void Begin(SceneObject target, bool isFadeOut, float duration)
    {
        var fade = target.GetComponent<libCanvasFade>() ?? target.AddComponent<libCanvasFade>();
        fade.Enabled = true;
        fade.Play(isFadeOut, duration, true, null);
    }

    public void Stop()
    {
        // The opacity stays where it was and the callback does not run.
        _fadeState = FadeState.None;
        Enabled = false;
    }

    protected override void Update()
    {
        if (_fadeState == FadeState.None) return;
        float dt = _ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        // With a duration of 1 and frames of 0.25 s, a fade-in ends on the fourth step.
        float step = 1f / _duration * dt;
        Alpha += _fadeState == FadeState.FadeIn ? step : -step;
        if (Alpha > 0f && Alpha < 1f) return;
        _fadeState = FadeState.None;
        Enabled = false;
        // State and callback are cleared before the call, so the callback can start another fade
        // with Play.
        var cb = _onFinished;
        _onFinished = null;
        cb?.Invoke();
    }
}
