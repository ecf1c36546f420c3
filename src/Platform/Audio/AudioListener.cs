namespace LevelCrossing.Platform;

/// <summary>Where the world's sound is heard. Its volume is the volume of everything; with no listener nothing is heard.</summary>
public sealed class AudioListener : Component
{
    float _volume = 1f;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (IsActiveAndEnabled) Output.MasterVolume = _volume;
        }
    }

    AudioOutput Output => AudioOutput.Of(SceneObject.World ?? Engine.Current);

    protected override void OnEnable() => Output.MasterVolume = _volume;

    protected override void OnDisable()
    {
        var world = SceneObject.World ?? Engine.Current;
        var other = world.FindObjectsOfType<AudioListener>().Find(l => l != this && l.IsActiveAndEnabled);
        Output.MasterVolume = other?._volume ?? 0f;
    }
}
