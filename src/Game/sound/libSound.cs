/*
 * Plays clips by name through one looping music source and a pool of ten effect sources. init has
 * to run first: it creates the sources and fills the two name tables, and until then the play
 * calls find no clip and return. An effect goes to the first idle source, while music either
 * starts at once or sets fade flags that Update steps each frame. To change tunes, PlayBGM parks
 * the new name and starts a fade-out, and Update calls it again once the old tune has stopped.
 * ChangeVolume also writes the preferences, which fades take their levels from; ChangeVolumeBGM
 * and PlaySE_V touch only a source.
 */
using System.Collections;

namespace LevelCrossing.Sound;

/// <summary>
/// All playback: one looping music channel and ten effect channels, every clip of the game loaded by name,
/// music fades stepped per frame in game time, and a stored music and effects volume in the preferences.
/// </summary>
public sealed class libSound : libSingle<libSound>
{
    public const string BGM_PATH = "Audio/BGM";
    public const string SE_PATH = "Audio/SE";
    public const string BGM_VOLUME_KEY = "BGM_VOLUME_KEY";
    public const string SE_VOLUME_KEY = "SE_VOLUME_KEY";
    public const float BGM_VOLUME_DEFULT = 1.0f;
    public const float SE_VOLUME_DEFULT = 1.0f;
    /// <summary>
    /// Fade rates are volume per second: from 1.0 to silence takes about 1.1 s at 0.9 and about 3.3
    /// s at 0.3.
    /// </summary>
    public const float BGM_FADE_SPEED_RATE_HIGH = 0.9f;
    public const float BGM_FADE_SPEED_RATE_LOW = 0.3f;
    public const int SE_SOURCE_NUM = 10;

    float _bgmFadeSpeedRate = BGM_FADE_SPEED_RATE_HIGH;
    string _nextBGMName = "";
    string _nextSEName = "";
    bool _isFadeOut;
    bool _isFadeIn;
    float _fadeinVol = 1.0f;
    bool _isFadeStop;
    AudioSource? _bgmSource;
    readonly List<AudioSource> _seSourceList = new();
    readonly Dictionary<string, AudioClip> _bgmDic = new();
    readonly Dictionary<string, AudioClip> _seDic = new();
    AudioSource? _seSource_last;

    /// <summary>The music channel; none before <see cref="init"/>.</summary>
    public AudioSource? BgmSource => _bgmSource;

    /// <summary>The effect channels in creation order.</summary>
    public IReadOnlyList<AudioSource> SeSources => _seSourceList;

    protected override void Awake()
    {
        libGame.log("libsound_awake");
        // A second instance removes itself before the renaming and the scene-survival call, so
        // those apply only to the instance held in Instance.
        if (Instance != this)
        {
            SceneObject.Destroy(this);
            return;
        }
        SceneObject.Name = "libSound";
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    static float storedBgmVolume() => Prefs.GetFloat(BGM_VOLUME_KEY, BGM_VOLUME_DEFULT);

    /// <summary>Builds the listener and the eleven channels and loads every clip; once per process.</summary>
    public void init()
    {
        // The music source doubles as the "already built" mark; without this check a second call
        // would add another listener and eleven more sources.
        if (_bgmSource != null) return;
        AddComponent<AudioListener>();
        var sources = new AudioSource[SE_SOURCE_NUM + 1];
        for (int i = 0; i < sources.Length; i++) sources[i] = AddComponent<AudioSource>();
        _bgmSource = sources[0];
        _bgmSource.Loop = true;
        _bgmSource.Volume = storedBgmVolume();
        float seVolume = Prefs.GetFloat(SE_VOLUME_KEY, SE_VOLUME_DEFULT);
        for (int i = 1; i < sources.Length; i++)
        {
            sources[i].Volume = seVolume;
            _seSourceList.Add(sources[i]);
        }
        // Assigning by index lets a repeated clip name replace the earlier clip, where Add would
        // throw.
        foreach (var clip in AudioClips.LoadFolder(BGM_PATH)) _bgmDic[clip.Name] = clip;
        foreach (var clip in AudioClips.LoadFolder(SE_PATH)) _seDic[clip.Name] = clip;
        // A train's music starts at the touch that sends it: the back end readies its decoder ahead.
        var output = AudioOutput.Of(SceneObject.World ?? Engine.Current);
        foreach (var clip in _bgmDic.Values.Concat(_seDic.Values)) output.Prepare(clip);
    }

    // ---- effects -----------------------------------------------------------------------------------

    public void PlaySE(string seName, float delay)
    {
        if (!_seDic.ContainsKey(seName))
        {
            Log.Info(seName + "という名前のSEがありません");
            return;
        }
        _nextSEName = seName;
        if (delay <= 0f) DelayPlaySE();
        else StartRoutine(delayed(delay));
    }

    IEnumerator delayed(float delay)
    {
        yield return new WaitForSeconds(delay);
        DelayPlaySE();
    }

    public void DelayPlaySE()
    {
        if (!_seDic.TryGetValue(_nextSEName, out var clip)) return;
        var source = idleSE();
        source?.PlayOneShot(clip);
    }

    public void PlaySE_V(string seName, float vol, bool last_f)
    {
        if (!_seDic.TryGetValue(seName, out var clip))
        {
            Log.Info(seName + "という名前のSEがありません");
            return;
        }
        _nextSEName = seName;
        var source = idleSE();
        if (source == null) return;
        source.Volume = vol;
        // Only the latest source played with last_f is remembered, and it is the one stopSE_L
        // cuts.
        if (last_f) _seSource_last = source;
        source.PlayOneShot(clip);
    }

    /// <summary>
    /// Searches in creation order. With all ten sources busy the answer is null and the callers
    /// drop the new effect, leaving the playing ones uncut.
    /// </summary>
    AudioSource? idleSE()
    {
        foreach (var s in _seSourceList)
            if (!s.IsPlaying) return s;
        return null;
    }

    public void stopSE_L()
    {
        if (_seSource_last != null && _seSource_last.IsPlaying) _seSource_last.Stop();
    }

    // ---- music -------------------------------------------------------------------------------------

    public void PlayBGM(string bgmName, float fadeSpeedRate)
    {
        if (!_bgmDic.TryGetValue(bgmName, out var clip))
        {
            Log.Info(bgmName + "という名前のBGMがありません");
            return;
        }
        if (_bgmSource == null) return;
        // An idle source starts the clip at once at its current volume; a different playing tune
        // is faded out first; the same tune simply plays on.
        if (!_bgmSource.IsPlaying)
        {
            // A name left parked here would make the next stopping fade-out start that tune again.
            _nextBGMName = "";
            _bgmSource.Clip = clip;
            _bgmSource.Play();
        }
        else if (_bgmSource.Clip?.Name != bgmName)
        {
            _nextBGMName = bgmName;
            FadeOutBGM(fadeSpeedRate, true);
        }
    }

    public void StopBGM()
    {
        if (_bgmSource != null) _bgmSource.Stop();
        // A fade-out left pending would go on lowering the next tune and could stop it.
        _isFadeOut = false;
    }

    public void PauseBGM()
    {
        if (_bgmSource == null) return;
        _bgmSource.Volume = 0f;
        _bgmSource.Pause();
    }

    /// <summary>
    /// With stop_bgm false the tune keeps running silently at volume 0 once the fade ends.
    /// </summary>
    public void FadeOutBGM(float fadeSpeedRate, bool stop_bgm)
    {
        if (_bgmSource == null || !_bgmSource.IsPlaying) return;
        _bgmFadeSpeedRate = fadeSpeedRate;
        _isFadeOut = true;
        _isFadeStop = stop_bgm;
    }

    public void FadeInBGM(float fadeSpeedRate)
    {
        if (_bgmSource == null || !_bgmSource.IsPlaying) return;
        _bgmFadeSpeedRate = fadeSpeedRate;
        _isFadeIn = true;
        // The target is fixed here, so a volume stored during the fade does not move it.
        _fadeinVol = storedBgmVolume();
    }

    public void FadeInBGM_UnPause(float fadeSpeedRate)
    {
        if (_bgmSource == null) return;
        _bgmSource.Volume = 0f;
        // Resuming comes before FadeInBGM, which returns without effect unless the source is
        // playing.
        _bgmSource.Resume();
        FadeInBGM(fadeSpeedRate);
    }

    /// <summary>Sets every channel and stores both volumes (sent to storage with the next save).</summary>
    public void ChangeVolume(float BGMVolume, float SEVolume)
    {
        if (_bgmSource != null) _bgmSource.Volume = BGMVolume;
        foreach (var s in _seSourceList) s.Volume = SEVolume;
        Prefs.SetFloat(BGM_VOLUME_KEY, BGMVolume);
        Prefs.SetFloat(SE_VOLUME_KEY, SEVolume);
    }

    public void ChangeVolumeBGM(float BGMVolume)
    {
        if (_bgmSource != null) _bgmSource.Volume = BGMVolume;
    }

    protected override void Update()
    {
        if (_bgmSource == null) return;
        float dt = Time.DeltaTime;
        // A fade-out takes precedence; a fade-in requested meanwhile waits until it has ended.
        if (_isFadeOut)
        {
            // With a frame of 0.016 s and rate 0.9 the step is 0.0144, so a fade from 1.0 takes
            // about 70 frames.
            float v = _bgmSource.Volume - dt * _bgmFadeSpeedRate;
            if (v > 0f)
            {
                _bgmSource.Volume = v;
                return;
            }
            _bgmSource.Volume = 0f;
            _isFadeOut = false;
            if (!_isFadeStop) return;
            _bgmSource.Stop();
            // The level comes back only after the stop, so the old tune is not heard again and the
            // next one does not start silent.
            _bgmSource.Volume = storedBgmVolume();
            // The source is stopped by now, so this call takes the immediate-start branch and the
            // rate passed has no effect.
            if (_nextBGMName.Length > 0) PlayBGM(_nextBGMName, BGM_FADE_SPEED_RATE_HIGH);
        }
        else if (_isFadeIn)
        {
            float v = _bgmSource.Volume + dt * _bgmFadeSpeedRate;
            if (v >= _fadeinVol)
            {
                v = _fadeinVol;
                _isFadeIn = false;
            }
            _bgmSource.Volume = v;
        }
    }
}
