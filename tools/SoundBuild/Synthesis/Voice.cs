/*
 * Turns an instrument description and one note's settings into a single buffer of samples. A first
 * loop builds the raw note in time order, and the order matters because oscillator phases, the
 * noise generators and the strike's filters all carry state from one sample to the next. Each
 * filter then runs over the finished buffer in place, and gain and the closing fade come last. The
 * running state is created inside each call, so notes do not share any.
 */
using LevelCrossing.Tools.SoundBuild.Sources;

namespace LevelCrossing.Tools.SoundBuild.Synthesis;

/// <summary>
/// Renders one note of an instrument: oscillators under pitch sweep and vibrato, the ring modulator over their sum,
/// the hammer's strike, the envelope, then the filters.
/// </summary>
public static class Voice
{
    /// <summary>
    /// Dividing by 1 + TwinGain keeps the peak at 1; with 0.4, a beating sine swings between 1 and
    /// 0.6 / 1.4, about 0.43.
    /// </summary>
    const double TwinGain = 0.4;

    public static double[] Render(InstrumentDescription instrument, double frequency, double gateSeconds, double velocity, ulong seed, int sampleRate)
    {
        var envelope = new Envelope(instrument.Envelope, gateSeconds);
        var count = Math.Max(1, (int)Math.Ceiling(envelope.Duration * sampleRate));
        var output = new double[count];
        var oscillators = instrument.Oscillators;
        var phases = new double[oscillators.Count];
        var twinPhases = new double[oscillators.Count];
        var noise = new NoiseSource(seed);
        var strike = instrument.Strike is { } s ? new Strike(s, seed, sampleRate) : null;
        var ringPhase = 0.0;
        var dt = 1.0 / sampleRate;
        var nyquistGuard = 0.45 * sampleRate;

        for (var i = 0; i < count; i++)
        {
            var t = i * dt;
            var pitch = frequency * PitchFactor(instrument, t);
            var sum = 0.0;
            for (var o = 0; o < oscillators.Count; o++)
            {
                var osc = oscillators[o];
                double value;
                if (osc.Wave == Waveform.Noise)
                {
                    // Noise oscillators draw in turn from one generator, so adding or reordering
                    // them changes the values the others get.
                    value = noise.Next();
                }
                else
                {
                    // A fixed frequency ignores the note, sweep and vibrato, but the detune in
                    // cents below still applies to it.
                    var hz = osc.FixedHz > 0 ? osc.FixedHz : pitch * osc.Ratio;
                    if (osc.Cents != 0)
                        hz *= Math.Pow(2, osc.Cents / 1200);
                    // A partial above the guard would alias; it is simply left out.
                    if (hz >= nyquistGuard)
                        continue;
                    value = Advance(ref phases[o], osc, hz, dt);
                    // The twin of a beating partial is the weaker of the pair, as in a real bell, so the partial
                    // swells and ebbs but never falls silent; the pair keeps the peak of one partial.
                    if (osc.Beat > 0 && hz + osc.Beat < nyquistGuard)
                        value = (value + TwinGain * Advance(ref twinPhases[o], osc, hz + osc.Beat, dt)) / (1 + TwinGain);
                }
                var amplitude = osc.Gain;
                // A Decay of zero or less means the partial holds its level, which also keeps zero
                // out of the division.
                if (osc.Decay > 0)
                    amplitude *= Math.Exp(-Envelope.SixtyDb * t / osc.Decay);
                sum += value * amplitude;
            }
            if (instrument.Ring is { } ring)
            {
                var hz = ring.FixedHz > 0 ? ring.FixedHz : pitch * ring.Ratio;
                // Mix blends dry and modulated sound: 0 leaves the sum untouched, while 0.5 swings
                // the factor between 0 and 1.
                sum *= 1 - ring.Mix + ring.Mix * Math.Sin(2 * Math.PI * ringPhase);
                ringPhase += hz * dt;
                ringPhase -= Math.Floor(ringPhase);
            }
            // Added after the ring modulator, so the knock is not modulated, yet the envelope and
            // filters still shape it.
            if (strike != null)
                sum += strike.Next(t);
            output[i] = sum * envelope.Level(t);
        }

        foreach (var settings in instrument.Filters)
            Filter(output, settings, sampleRate);

        var scale = velocity * Math.Pow(10, instrument.GainDb / 20);
        // The last millisecond fades to exactly zero, so a note leaves nothing behind to click.
        var fade = Math.Min(count, sampleRate / 1000);
        for (var i = 0; i < count; i++)
        {
            var tail = count - i;
            output[i] *= tail < fade ? scale * tail / fade : scale;
        }
        return output;
    }

    /// <summary>
    /// Samples at the current phase, then moves it on. Accumulating steps instead of computing
    /// phase from time keeps the wave continuous while the pitch moves.
    /// </summary>
    static double Advance(ref double phase, OscillatorSettings osc, double hz, double dt)
    {
        var step = hz * dt;
        var value = Waveforms.Sample(osc.Wave, phase, step, osc.PulseWidth);
        phase += step;
        if (phase >= 1)
            phase -= Math.Floor(phase);
        return value;
    }

    static double PitchFactor(InstrumentDescription instrument, double t)
    {
        var factor = 1.0;
        if (instrument.Sweep is { } sweep && t < sweep.Time)
        {
            // Squaring u makes the sweep settle gently on the note: with From = 2, the factor is 2
            // at the start, about 1.19 halfway and 1 at the end.
            var u = 1 - t / sweep.Time;
            factor = Math.Pow(sweep.From, u * u);
        }
        if (instrument.Vibrato is { } vibrato && t > vibrato.Delay)
        {
            // Depth grows from zero over a quarter second after the delay, so vibrato enters
            // without a pitch jump.
            var depth = vibrato.DepthCents * Math.Min(1, (t - vibrato.Delay) / 0.25);
            factor *= Math.Pow(2, depth * Math.Sin(2 * Math.PI * vibrato.Rate * (t - vibrato.Delay)) / 1200);
        }
        return factor;
    }

    static void Filter(double[] samples, FilterSettings settings, int sampleRate)
    {
        var filter = new StateVariableFilter(settings.Mode, settings.Cutoff, settings.Q, sampleRate);
        var glides = settings.CutoffTo != settings.Cutoff;
        for (var i = 0; i < samples.Length; i++)
        {
            if (glides)
            {
                var u = Math.Min(1, (double)i / sampleRate / settings.GlideTime);
                // The glide moves by equal ratios, not equal steps: from 400 to 1600 Hz it passes
                // 800 halfway, then holds the target once u reaches 1.
                filter.SetCutoff(settings.Cutoff * Math.Pow(settings.CutoffTo / settings.Cutoff, u));
            }
            samples[i] = filter.Process(samples[i]);
        }
    }
}
