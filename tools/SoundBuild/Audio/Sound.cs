/*
 * Carries audio between the encoder, the measurements and the pictures, with equal channel lengths
 * checked once so Length can read the first channel alone.
 */
namespace LevelCrossing.Tools.SoundBuild.Audio;

/// <summary>Samples of one or two channels in −1..1 at a sample rate.</summary>
public sealed class Sound
{
    public const int StandardRate = 44100;

    public Sound(double[][] channels, int sampleRate)
    {
        if (channels.Length is < 1 or > 2 || channels.Any(c => c.Length != channels[0].Length))
            throw new ArgumentException("a sound has one or two channels of equal length", nameof(channels));
        // The arrays are kept, not copied, so later writes to them change this sound.
        Channels = channels;
        SampleRate = sampleRate;
    }

    public double[][] Channels { get; }
    public int SampleRate { get; }
    public int Length => Channels[0].Length;
    public double Seconds => (double)Length / SampleRate;
}
