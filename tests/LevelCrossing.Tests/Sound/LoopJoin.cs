using LevelCrossing.Tools.SoundBuild.Audio;
using AudioClip = LevelCrossing.Tools.SoundBuild.Audio.Sound;

namespace LevelCrossing.Tests.Sound;

/// <summary>Checks that a loop's last sample runs on into its first as smoothly as the clip runs anywhere else.</summary>
public static class LoopJoin
{
    /// <summary>The build's own join check: the step across the join is one of the clip's ordinary steps and the
    /// mean is zero.</summary>
    public static void AssertSeamless(AudioClip sound, string name)
    {
        var faults = ClipChecks.JoinFaults(sound).ToList();
        Assert.True(faults.Count == 0, $"{name} {string.Join("; ", faults)}");
    }
}
