using LevelCrossing.Desktop;
using LevelCrossing.Settings;
using LevelCrossing.Sound;

namespace LevelCrossing.TestHelper;

/// <summary>The game's sound on the desktop's real output: a world with the first-run preferences, the given bell
/// sound chosen, and the sound library with every clip loaded, stepped once.</summary>
internal static class SoundWorld
{
    public static (HeadlessHost Host, libSound Sound) Start(string content, int bell)
    {
        var host = new HeadlessHost(content, typeof(libSound).Assembly);
        AudioOutput.Use(host.Engine, MonoGameAudio.Create(host.Engine));
        if (libSave.dataInit((int)paramSave.DAT.all_max, 4)) paramSave.dInit(false);
        paramDat.optD_set(paramDat.OPT.sound, bell);
        var sound = SceneObject.Create("libSound").AddComponent<libSound>();
        sound.init();
        host.Step();
        return (host, sound);
    }
}
