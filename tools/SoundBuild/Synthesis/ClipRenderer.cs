using LevelCrossing.Tools.SoundBuild.Audio;
using LevelCrossing.Tools.SoundBuild.Sources;

namespace LevelCrossing.Tools.SoundBuild.Synthesis;

/// <summary>
/// Mixes the notes of a clip and masters the mix: echo, tone, no DC, levelled to the loudness of its kind and limited
/// below the ceiling. A loop is rendered as a circle: note tails that pass the end sound again from the start, and
/// every filter runs round the circle once to settle before its output is kept, so the join is seamless.
/// </summary>
public static class ClipRenderer
{
    public const double CeilingDb = -1.5;
    const double EndFadeSeconds = 0.005;
    const double DcCutoff = 15;

    public static Sound Render(ClipDescription clip, int sampleRate = Sound.StandardRate)
    {
        var secondsPerBeat = clip.SecondsPerBeat;
        var voices = new List<(int Start, double[] Samples, NoteEvent Note)>();
        for (var i = 0; i < clip.Notes.Count; i++)
        {
            var note = clip.Notes[i];
            var samples = Voice.Render(note.Instrument, note.Frequency, note.LengthBeats * secondsPerBeat, note.Velocity,
                NoiseSource.Seed(clip.Name, i), sampleRate);
            voices.Add(((int)Math.Round(note.StartBeat * secondsPerBeat * sampleRate), samples, note));
        }

        var length = clip.LengthBeats is { } beats
            ? (int)Math.Round(beats * secondsPerBeat * sampleRate)
            : voices.Max(v => v.Start + v.Samples.Length) + EchoTail(clip, sampleRate);
        var channels = new double[clip.Stereo ? 2 : 1][];
        for (var c = 0; c < channels.Length; c++)
            channels[c] = new double[length];

        foreach (var (start, samples, note) in voices)
        {
            var angle = (note.Pan + 1) * Math.PI / 4;
            var gains = clip.Stereo ? new[] { Math.Cos(angle) * Math.Sqrt(2), Math.Sin(angle) * Math.Sqrt(2) } : new[] { 1.0 };
            for (var c = 0; c < channels.Length; c++)
            {
                var channel = channels[c];
                for (var k = 0; k < samples.Length; k++)
                {
                    var at = start + k;
                    if (clip.Loop)
                        at %= length;
                    else if (at >= length)
                        break;
                    channel[at] += samples[k] * gains[c];
                }
            }
        }

        foreach (var channel in channels)
        {
            if (clip.Echo is { } echo)
                Run(channel, clip.Loop, Echo(echo, secondsPerBeat, sampleRate));
            if (clip.MasterLowpass > 0)
            {
                var tone = new StateVariableFilter(FilterMode.Lowpass, clip.MasterLowpass, 0.707, sampleRate);
                Run(channel, clip.Loop, tone.Process);
            }
            RemoveDc(channel, clip.Loop, sampleRate);
        }

        Level(channels, clip, sampleRate);

        if (!clip.Loop)
        {
            var fade = Math.Min(length, (int)(EndFadeSeconds * sampleRate));
            foreach (var channel in channels)
            {
                for (var k = 1; k <= fade; k++)
                    channel[length - k] *= (k - 1) / (double)fade;
            }
        }
        return new Sound(channels, sampleRate);
    }

    /// <summary>Brings the clip to the loudness of its kind; if the limiter then takes some away, it is given back.</summary>
    static void Level(double[][] channels, ClipDescription clip, int sampleRate)
    {
        var ceiling = Math.Pow(10, CeilingDb / 20);
        for (var round = 0; round < 3; round++)
        {
            var loudness = LoudnessMeter.Loudness(new Sound(channels, sampleRate));
            if (double.IsNegativeInfinity(loudness))
                throw new SourceException(clip.SourcePath, clip.Notes[0].Line, "the clip renders silent");
            var gain = Math.Pow(10, (clip.Kind.TargetLoudness - loudness) / 20);
            if (round > 0 && Math.Abs(gain - 1) < 0.01)
                return;
            foreach (var channel in channels)
            {
                for (var i = 0; i < channel.Length; i++)
                    channel[i] *= gain;
            }
            Limiter.Apply(channels, ceiling, clip.Loop, sampleRate);
        }
    }

    /// <summary>Runs a filter over a channel; on a loop it first goes round once so its state is that of the loop's end.</summary>
    static void Run(double[] channel, bool loop, Func<double, double> step)
    {
        if (loop)
        {
            foreach (var x in channel)
                step(x);
        }
        for (var i = 0; i < channel.Length; i++)
            channel[i] = step(channel[i]);
    }

    static void RemoveDc(double[] channel, bool loop, int sampleRate)
    {
        if (loop)
        {
            // Subtracting the mean shifts the whole circle by a constant, which cannot open a step at the join.
            var mean = channel.Average();
            for (var i = 0; i < channel.Length; i++)
                channel[i] -= mean;
            return;
        }
        var filter = new StateVariableFilter(FilterMode.Highpass, DcCutoff, 0.707, sampleRate);
        Run(channel, loop: false, filter.Process);
    }

    static Func<double, double> Echo(EchoSettings echo, double secondsPerBeat, int sampleRate)
    {
        var line = new double[Math.Max(1, (int)Math.Round(echo.DelayBeats * secondsPerBeat * sampleRate))];
        var position = 0;
        var dark = 0.0;
        var smoothing = 1 - Math.Exp(-2 * Math.PI * echo.Lowpass / sampleRate);
        return x =>
        {
            dark += smoothing * (line[position] - dark);
            line[position] = x + echo.Feedback * dark;
            position = (position + 1) % line.Length;
            return x + echo.Mix * dark;
        };
    }

    static int EchoTail(ClipDescription clip, int sampleRate)
    {
        if (clip.Echo is not { } echo)
            return 0;
        // Repeats until they have fallen by 40 dB.
        var repeats = echo.Feedback > 0 ? Math.Ceiling(Math.Log(0.01 / Math.Max(echo.Mix, 0.01)) / Math.Log(echo.Feedback)) : 1;
        return (int)(Math.Clamp(repeats, 1, 12) * echo.DelayBeats * clip.SecondsPerBeat * sampleRate);
    }
}
