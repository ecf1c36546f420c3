using LevelCrossing.Tools.SoundBuild.Audio;
using AudioClip = LevelCrossing.Tools.SoundBuild.Audio.Sound;

namespace LevelCrossing.Tests.Sound;

/// <summary>Checks that a loop's last sample runs on into its first as smoothly as the clip runs anywhere else.</summary>
public static class LoopJoin
{
    const double Quantum = 1.0 / short.MaxValue;

    /// <summary>
    /// The step across the join must be one of the clip's ordinary steps: no bigger than the steps in the few
    /// milliseconds on either side of it (a click is a jump the waveform around it does not make) and within the
    /// range of steps of the whole clip. The mean must be zero, or the join would thump when the loop starts.
    /// </summary>
    public static void AssertSeamless(AudioClip sound, string name)
    {
        var around = sound.SampleRate / 200;
        for (var c = 0; c < sound.Channels.Length; c++)
        {
            var x = sound.Channels[c];
            var n = x.Length;
            var join = Math.Abs(x[0] - x[n - 1]);

            var local = 0.0;
            for (var k = 1; k <= around; k++)
            {
                local = Math.Max(local, Math.Abs(x[k] - x[k - 1]));
                local = Math.Max(local, Math.Abs(x[n - k] - x[n - k - 1]));
            }
            Assert.True(join <= local + Quantum,
                $"{name} channel {c}: the step across the join is {join:0.00000}, the steps around it at most {local:0.00000}");

            var steps = new double[n - 1];
            for (var i = 0; i < steps.Length; i++)
                steps[i] = Math.Abs(x[i + 1] - x[i]);
            Array.Sort(steps);
            var ordinary = steps[(int)(0.99 * (steps.Length - 1))];
            Assert.True(join <= ordinary + Quantum,
                $"{name} channel {c}: the step across the join is {join:0.00000}, 99 in 100 steps of the clip are at most {ordinary:0.00000}");

            var mean = x.Average();
            Assert.True(Math.Abs(mean) < 1e-3, $"{name} channel {c}: DC offset {mean:0.00000}");
        }
    }
}
