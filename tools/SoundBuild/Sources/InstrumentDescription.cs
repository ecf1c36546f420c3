namespace LevelCrossing.Tools.SoundBuild.Sources;

public enum Waveform { Sine, Triangle, Saw, Square, Pulse, Noise }

public enum FilterMode { Lowpass, Highpass, Bandpass }

/// <summary>One sound generator of an instrument. Ratio multiplies the note's pitch; decay (seconds to −60 dB, 0 = none)
/// lets each partial of a bell fade at its own pace; beat (Hz) adds a weaker twin partial that far above, as the paired
/// modes of a real bell do, so the partial swells and ebbs that many times a second.</summary>
public sealed record OscillatorSettings(Waveform Wave, double Ratio, double Cents, double Gain, double Decay, double PulseWidth, double FixedHz, double Beat);

/// <summary>Attack, decay and release in seconds; decay and release are the times to fall by 60 dB.</summary>
public sealed record EnvelopeSettings(double Attack, double Decay, double Sustain, double Release)
{
    public static readonly EnvelopeSettings Default = new(0.005, 0, 1, 0.05);
}

/// <summary>A 12 dB/octave filter; the cutoff may glide from <see cref="Cutoff"/> to <see cref="CutoffTo"/> over <see cref="GlideTime"/>.</summary>
public sealed record FilterSettings(FilterMode Mode, double Cutoff, double Q, double CutoffTo, double GlideTime);

/// <summary>The pitch starts at <see cref="From"/> times the note and settles on the note over <see cref="Time"/> seconds.</summary>
public sealed record SweepSettings(double From, double Time);

public sealed record VibratoSettings(double Rate, double DepthCents, double Delay);

/// <summary>Ring modulation: the sum of the oscillators is multiplied by a sine at <see cref="Ratio"/> times the pitch
/// (or at <see cref="FixedHz"/>), which splits every partial into two at its sum and difference with that sine: the
/// clangorous, inharmonic colour of struck metal. <see cref="Mix"/> is the share of the modulated sound.</summary>
public sealed record RingSettings(double Ratio, double FixedHz, double Mix);

/// <summary>The hammer's contact: a short burst of noise in a band around <see cref="Band"/> Hz, falling 60 dB in
/// <see cref="Decay"/> seconds, filtered 12 dB an octave on both sides so it knocks without hissing.</summary>
public sealed record StrikeSettings(double Gain, double Decay, double Band, double Q);

public sealed record InstrumentDescription(
    string Name,
    IReadOnlyList<OscillatorSettings> Oscillators,
    EnvelopeSettings Envelope,
    IReadOnlyList<FilterSettings> Filters,
    SweepSettings? Sweep,
    VibratoSettings? Vibrato,
    RingSettings? Ring,
    StrikeSettings? Strike,
    double GainDb,
    double Pan,
    double HitFrequency);
