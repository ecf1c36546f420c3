/*
 * Changes scenes behind a black picture that libCanvasFade fades. Change activates the cover and
 * fades it in; once that ends, OnFadeOutFinish loads the next scene and fades the cover out, and
 * OnFadeInFinish deactivates it. Directions are named for the scene here but for the cover in
 * libCanvasFade, so the scene's fade-out is a Play with isFadeOut false. gmManager skips its frame
 * work while IsFading holds.
 */
using System.Numerics;

namespace LevelCrossing.Frame;

/// <summary>Covers the screen with black, loads another scene under the cover and uncovers it again.</summary>
public sealed class libSceneFade : libSingle<libSceneFade>
{
    public const float FADE_TIME = 0.5f;

    string _beforeSceneName = "";
    string _currentSceneName = "";
    string _nextSceneName = "";
    libCanvasFade? _fader;
    float _fadeTime = FADE_TIME;

    public event Action? FadeOutFinished;
    public event Action? FadeInFinished;

    /// <summary>
    /// The opacity test bridges the gap between the two fades: libCanvasFade is back at None before
    /// its callback runs, yet the cover is still opaque, so a Change asked for by a FadeOutFinished
    /// handler is refused.
    /// </summary>
    public bool IsFading => _fader != null && (_fader.IsFading || _fader.Alpha != 0f);
    public string BeforeSceneName => _beforeSceneName;
    public string CurrentSceneName => _currentSceneName;
    public string NextSceneName => _nextSceneName;

    protected override void Awake()
    {
        if (Instance != this)
        {
            SceneObject.Destroy(this);
            return;
        }
        SceneObject.DontDestroyOnLoad(SceneObject);
        // An earlier Reset may have built the cover; a second call would add another.
        if (_fader == null) Reset();
        _currentSceneName = Scenes.LoadedSceneNames.Count > 0 ? Scenes.LoadedSceneNames[0] : "";
        // Made before the first scene and passed by the other scene changes, it follows every load so that
        // the scene before a change is the one that was really shown.
        Engine.Current.Scenes.SceneLoaded += OnSceneLoaded;
        _fader!.SceneObject.SetActive(false);
    }

    void OnSceneLoaded(string name) => _currentSceneName = name;

    protected override void OnDestroy()
    {
        if (SceneObject.World is { } world) world.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    /// <summary>Names this object and builds the black cover over every canvas.</summary>
    public void Reset()
    {
        SceneObject.Name = "libSceneFade";
        var cover = new SceneObject("FadeCanvas") { Rect = new RectBox() };
        cover.SetActive(false);
        cover.SetParent(SceneObject, false);
        var canvas = cover.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 999;
        cover.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        cover.AddComponent<GraphicRaycaster>();
        _fader = cover.AddComponent<libCanvasFade>();
        _fader.Alpha = 0f;

        var image = new SceneObject("Image") { Rect = new RectBox { Size = new Vector2(2000, 2000) } };
        image.SetParent(cover, false);
        image.AddComponent<Image>().Color = new Rgba(0, 0, 0, 1);
    }

    public void Change(string sceneName, float fadeTime)
    {
        if (IsFading)
        {
            Log.Error("フェード中です！");
            return;
        }
        _nextSceneName = sceneName;
        _fadeTime = fadeTime;
        _fader!.SceneObject.SetActive(true);
        _fader.Play(false, _fadeTime, true, OnFadeOutFinish);
    }

    public void OnFadeOutFinish()
    {
        // Handlers run under the full cover and before the load, so CurrentSceneName still gives
        // the old scene.
        FadeOutFinished?.Invoke();
        Scenes.Load(_nextSceneName);
        _beforeSceneName = _currentSceneName;
        _currentSceneName = _nextSceneName;
        _fader!.SceneObject.SetActive(true);
        _fader.Alpha = 1f;
        _fader.Play(true, _fadeTime, true, OnFadeInFinish);
    }

    public void OnFadeInFinish()
    {
        // Deactivated before the handlers run, so that a Change started by one of them doesn't
        // have its cover switched off again.
        _fader!.SceneObject.SetActive(false);
        FadeInFinished?.Invoke();
    }
}
