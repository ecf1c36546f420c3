/*
 * Turns statements into instrument and clip descriptions, checking names and values on the way.
 * ParseLibrary and ParseClip each walk a single enumerator and lend it to ReadInstrument or
 * ReadPattern, which consume a block through its end line, so the outer loop resumes at the
 * statement after it. Names resolve in file order, so a definition must precede its use. A play is
 * expanded at once into note events, which leaves the clip with one flat list of notes. Rules that
 * span several statements, such as those for loops, wait until the last line has been read.
 */
namespace LevelCrossing.Tools.SoundBuild.Sources;

/// <summary>
/// Reads the line format of the sound sources. Instrument libraries hold <c>instrument … end</c> blocks only; a clip file
/// may add instruments of its own and then describes the clip: tempo, length, loop, stereo, echo, lowpass, notes and
/// patterns. Every fault names the file and line.
/// </summary>
public static class SourceParser
{
    /// <summary>
    /// In Hz and inclusive; Frequency applies it to settings, and ReadPlay to notes after
    /// transposing.
    /// </summary>
    public const double MaxFrequency = 16000;

    /// <summary>Reads the instruments of a library file; names already in <paramref name="known"/> may not be reused.</summary>
    public static IReadOnlyDictionary<string, InstrumentDescription> ParseLibrary(
        string path, string text, IReadOnlyDictionary<string, InstrumentDescription> known)
    {
        // Only this text's instruments are returned; those in known serve for the duplicate check
        // and are not merged in.
        var own = new Dictionary<string, InstrumentDescription>(StringComparer.Ordinal);
        // An explicit enumerator is used because ReadInstrument must advance the same position; a
        // foreach here could not share it.
        using var lines = SourceLine.Split(path, text).GetEnumerator();
        while (lines.MoveNext())
        {
            var line = lines.Current;
            if (line.Keyword != "instrument")
                throw line.Fault($"an instrument library holds only instrument blocks, not \"{line.Keyword}\"");
            var instrument = ReadInstrument(line, lines);
            // The variable line still holds the opening statement after the block is consumed, so
            // the fault points at the second definition.
            if (known.ContainsKey(instrument.Name) || !own.TryAdd(instrument.Name, instrument))
                throw line.Fault($"instrument \"{instrument.Name}\" is defined twice");
        }
        return own;
    }

    /// <summary>
    /// Statements fill local variables in one pass, then the combined rules are checked and the
    /// description is built. A repeated length, repeat, echo or lowpass replaces the earlier one,
    /// while a second tempo is a fault.
    /// </summary>
    public static ClipDescription ParseClip(
        string path, string text, string name, ClipKind kind, IReadOnlyDictionary<string, InstrumentDescription> shared)
    {
        // Works on a copy, so instruments defined in this clip do not enter the shared set.
        // Reusing a shared name makes TryAdd fail and is reported as a duplicate.
        var instruments = new Dictionary<string, InstrumentDescription>(shared, StringComparer.Ordinal);
        var patterns = new Dictionary<string, PatternDescription>(StringComparer.Ordinal);
        var notes = new List<NoteEvent>();
        // Null means the statement was not given, which the checks after the loop rely on.
        double? tempo = null, length = null, repeat = null;
        // These keep positions for faults found after reading. The last line starts at 1 so that
        // an empty text still has a line to report; after a block it is the block's opening line.
        int lengthLine = 0, repeatLine = 0, lastLine = 1;
        bool loop = false, stereo = false;
        EchoSettings? echo = null;
        double lowpass = 0;

        using var lines = SourceLine.Split(path, text).GetEnumerator();
        while (lines.MoveNext())
        {
            var line = lines.Current;
            lastLine = line.LineNumber;
            switch (line.Keyword)
            {
                case "instrument":
                    var instrument = ReadInstrument(line, lines);
                    if (!instruments.TryAdd(instrument.Name, instrument))
                        throw line.Fault($"instrument \"{instrument.Name}\" is defined twice");
                    break;
                case "pattern":
                    var pattern = ReadPattern(line, lines);
                    if (!patterns.TryAdd(pattern.Name, pattern))
                        throw line.Fault($"pattern \"{pattern.Name}\" is defined twice");
                    break;
                case "tempo":
                    // Notes that came from a play count here too.
                    if (tempo != null || notes.Count > 0)
                        throw line.Fault("tempo is given once, before any note");
                    tempo = Positive(line, line.Number(1, "beats per minute"), "tempo");
                    line.Done(2);
                    break;
                case "length":
                    length = Positive(line, line.Number(1, "a length in beats"), "length");
                    lengthLine = line.LineNumber;
                    line.Done(2);
                    break;
                case "loop":
                    loop = true;
                    line.Done(1);
                    break;
                case "stereo":
                    stereo = true;
                    line.Done(1);
                    break;
                case "repeat":
                    repeat = Positive(line, line.RequiredSetting("every"), "every");
                    repeatLine = line.LineNumber;
                    line.Done(1);
                    break;
                case "echo":
                    // Feedback stops at 0.9, so each repeat is weaker than the one before and the
                    // echo dies away. The delay is in beats and follows the tempo.
                    echo = new EchoSettings(
                        Positive(line, line.RequiredSetting("delay"), "delay"),
                        Fraction(line, line.Setting("feedback", 0.3), "feedback", 0.9),
                        Fraction(line, line.Setting("mix", 0.25), "mix", 1),
                        Frequency(line, line.Setting("lowpass", 3000)));
                    line.Done(1);
                    break;
                case "lowpass":
                    // Filters the whole mix, unlike lowpass inside an instrument block; left at 0,
                    // the renderer skips this filter.
                    lowpass = Frequency(line, line.Number(1, "a cutoff in Hz"));
                    line.Done(2);
                    break;
                case "note":
                    notes.Add(ReadNote(line, instruments));
                    break;
                case "play":
                    notes.AddRange(ReadPlay(line, instruments, patterns));
                    break;
                default:
                    throw line.Fault($"unknown statement \"{line.Keyword}\"");
            }
        }

        // Also catches a text without statements, and patterns that are defined but not played.
        if (notes.Count == 0)
            throw new SourceException(path, lastLine, "the clip plays no notes");
        if (loop && repeat != null)
            throw new SourceException(path, repeatLine, "a loop runs on by itself; repeat is for clips the game plays again and again");
        if (loop)
        {
            if (length == null)
                throw new SourceException(path, lastLine, "a loop needs a length in beats");
            // The tolerance absorbs rounding in the parsed value: 8 passes, while 7.5 is 0.5 away
            // from a whole number and fails.
            if (Math.Abs(length.Value - Math.Round(length.Value)) > 1e-9)
                throw new SourceException(path, lengthLine, $"a loop lasts a whole number of beats, not {length.Value}");
            foreach (var note in notes)
            {
                // Only the start is checked, because the renderer wraps a tail round to the
                // beginning. In a loop of 8 beats a note at 7.5 is accepted and one at 8 is
                // refused, since it would wrap onto beat 0.
                if (note.StartBeat >= length.Value - 1e-9)
                    throw new SourceException(path, note.Line, $"a note starts at beat {note.StartBeat}, after the loop ends at {length.Value}");
            }
        }
        // Without a tempo, 60 beats per minute makes one beat last one second. A null length lets
        // the renderer run on until the last tail has ended.
        return new ClipDescription(name, kind, path, tempo ?? 60, length, loop, stereo, echo, lowpass, repeat, notes);
    }

    /// <summary>
    /// Reads one block, with lines standing just after head on entry and on its end line on return.
    /// Oscillators and filters add up in the order written; for the other statements the last one
    /// given wins.
    /// </summary>
    static InstrumentDescription ReadInstrument(SourceLine head, IEnumerator<SourceLine> lines)
    {
        var name = head.Word(1, "a name");
        // The opening line takes a name and no settings, so anything more is refused before the
        // block is read.
        head.Done(2);
        var oscillators = new List<OscillatorSettings>();
        var filters = new List<FilterSettings>();
        var envelope = EnvelopeSettings.Default;
        SweepSettings? sweep = null;
        VibratoSettings? vibrato = null;
        RingSettings? ring = null;
        StrikeSettings? strike = null;
        // The value in hit is the frequency that a note or pattern step written as x gets; the
        // pitch statement replaces it.
        double gain = 0, pan = 0, hit = 261.63;

        foreach (var line in Block(head, lines))
        {
            switch (line.Keyword)
            {
                case "osc":
                    oscillators.Add(ReadOscillator(line));
                    break;
                case "env":
                    envelope = ReadEnvelope(line);
                    break;
                // ReadFilter looks at the keyword again to choose the mode, so a keyword added
                // here needs its own arm there.
                case "lowpass":
                case "highpass":
                case "bandpass":
                    filters.Add(ReadFilter(line));
                    break;
                case "sweep":
                    sweep = new SweepSettings(Positive(line, line.RequiredSetting("from"), "from"), Positive(line, line.RequiredSetting("time"), "time"));
                    line.Done(1);
                    break;
                case "vibrato":
                    vibrato = new VibratoSettings(
                        Positive(line, line.RequiredSetting("rate"), "rate"),
                        Fraction(line, line.RequiredSetting("depth"), "depth", 100),
                        NotNegative(line, line.Setting("delay", 0), "delay"));
                    line.Done(1);
                    break;
                case "ring":
                    ring = ReadRing(line);
                    break;
                case "strike":
                    strike = new StrikeSettings(
                        NotNegative(line, line.Setting("gain", 1), "gain"),
                        Positive(line, line.RequiredSetting("decay"), "decay"),
                        Frequency(line, line.RequiredSetting("band")),
                        Positive(line, line.Setting("q", 1), "q"));
                    line.Done(1);
                    break;
                case "gain":
                    gain = line.Number(1, "a gain in dB");
                    line.Done(2);
                    break;
                case "pan":
                    pan = Pan(line, line.Number(1, "a pan from -1 to 1"));
                    line.Done(2);
                    break;
                case "pitch":
                    hit = NoteFrequency(line, line.Word(1, "a note name"));
                    line.Done(2);
                    break;
                default:
                    throw line.Fault($"unknown instrument statement \"{line.Keyword}\"");
            }
        }
        // No line inside the block is at fault, so the opening line is reported.
        if (oscillators.Count == 0)
            throw head.Fault($"instrument \"{name}\" has no osc");
        return new InstrumentDescription(name, oscillators, envelope, filters, sweep, vibrato, ring, strike, gain, pan, hit);
    }

    static OscillatorSettings ReadOscillator(SourceLine line)
    {
        var waveName = line.Word(1, "a wave: sine, triangle, saw, square, pulse or noise");
        // Enum.TryParse also accepts numbers, and here any casing; the test for a lowercase first
        // letter turns away "2" and "Sine".
        if (!Enum.TryParse<Waveform>(waveName, ignoreCase: true, out var wave) || !char.IsLower(waveName[0]))
            throw line.Fault($"unknown wave \"{waveName}\"; waves are sine, triangle, saw, square, pulse and noise");
        // The presence of hz is tested first because its absent value, 0, would fail the 10 Hz
        // minimum in Frequency. An hz=0 that is written out is therefore a fault, while leaving it
        // out passes 0 on.
        var osc = new OscillatorSettings(
            wave,
            Positive(line, line.Setting("ratio", 1), "ratio"),
            line.Setting("cents", 0),
            NotNegative(line, line.Setting("gain", 1), "gain"),
            NotNegative(line, line.Setting("decay", 0), "decay"),
            Fraction(line, line.Setting("width", 0.5), "width", 0.95),
            line.TextSetting("hz") == null ? 0 : Frequency(line, line.Setting("hz", 0)),
            NotNegative(line, line.Setting("beat", 0), "beat"));
        if (osc.Beat > 0 && wave == Waveform.Noise)
            throw line.Fault("noise has no pitch to beat against");
        line.Done(2);
        return osc;
    }

    static RingSettings ReadRing(SourceLine line)
    {
        var fixedHz = line.TextSetting("hz") != null;
        // The two flags are equal when both settings are given or neither is, so past this point
        // exactly one is present. Both lookups run each time, which marks both keys as read.
        if (fixedHz == (line.TextSetting("ratio") != null))
            throw line.Fault("ring takes either ratio= (to the pitch) or hz=");
        // The form that was not chosen is stored as 0. The fallbacks for ratio and hz are not
        // reached, since each is read only when present.
        var ring = new RingSettings(
            fixedHz ? 0 : Positive(line, line.Setting("ratio", 1), "ratio"),
            fixedHz ? Frequency(line, line.Setting("hz", 0)) : 0,
            Fraction(line, line.Setting("mix", 1), "mix", 1));
        line.Done(1);
        return ring;
    }

    static EnvelopeSettings ReadEnvelope(SourceLine line)
    {
        var d = EnvelopeSettings.Default;
        // Omitted settings take the default, so the checks below judge the combined result and not
        // just what was written.
        var env = new EnvelopeSettings(
            NotNegative(line, line.Setting("attack", d.Attack), "attack"),
            NotNegative(line, line.Setting("decay", d.Decay), "decay"),
            Fraction(line, line.Setting("sustain", d.Sustain), "sustain", 1),
            line.Setting("release", d.Release));
        // The envelope also divides by the release time, which must therefore stay above zero.
        if (env.Release < 0.002)
            throw line.Fault("release is at least 0.002 s so notes never end in a click");
        // With no decay time the envelope holds at full level, so a lower sustain would have no
        // effect.
        if (env.Sustain < 1 && env.Decay <= 0)
            throw line.Fault("a sustain below 1 needs a decay time");
        line.Done(1);
        return env;
    }

    static FilterSettings ReadFilter(SourceLine line)
    {
        // Callers pass only the three filter keywords, so the last arm stands for bandpass.
        var mode = line.Keyword switch
        {
            "lowpass" => FilterMode.Lowpass,
            "highpass" => FilterMode.Highpass,
            _ => FilterMode.Bandpass,
        };
        var cutoff = Frequency(line, line.Number(1, "a cutoff in Hz"));
        // Without to=, the target equals the cutoff and the filter stays put. That makes the exact
        // comparison below reliable, as the value is copied and not computed.
        var to = line.TextSetting("to") == null ? cutoff : Frequency(line, line.Setting("to", cutoff));
        var time = NotNegative(line, line.Setting("time", 0), "time");
        if (to != cutoff && time <= 0)
            throw line.Fault("a cutoff that glides (to=) needs time=");
        var filter = new FilterSettings(mode, cutoff, Positive(line, line.Setting("q", 0.707), "q"), to, time);
        line.Done(2);
        return filter;
    }

    /// <summary>
    /// Reads a grid in which each token except a bar takes one step. For "C4 - . x", C4 starts at
    /// step 0 and lasts 2 steps, step 2 is silent, x starts at step 3 and lasts 1, and the count
    /// ends at 4.
    /// </summary>
    static PatternDescription ReadPattern(SourceLine head, IEnumerator<SourceLine> lines)
    {
        var name = head.Word(1, "a name");
        var step = Positive(head, head.RequiredSetting("step"), "step");
        // The share of a note's steps that sounds; ReadPlay multiplies the length by it, so 0.9
        // leaves a short gap before the next step.
        var gate = Fraction(head, head.Setting("gate", 0.9), "gate", 1);
        head.Done(2);
        var notes = new List<PatternNote>();
        var steps = 0;
        // Declared outside the line loop, so a hold can open a line and extend a note from the
        // line before.
        var canHold = false;
        foreach (var line in Block(head, lines))
        {
            // Grid lines have no statement word, so the first word is a step like the rest.
            foreach (var token in line.Words)
            {
                switch (token)
                {
                    case "|":
                        // Moves on to the next token without reaching the step count, so bars take
                        // no time; the breaks below leave only the switch.
                        continue;
                    case ".":
                        // A rest ends the note, so "C4 . -" is a fault.
                        canHold = false;
                        break;
                    case "-":
                        if (!canHold)
                            throw line.Fault("\"-\" holds a note, but no note sounds before it");
                        // Walks back over the notes that end exactly at this step, which are those
                        // of the latest chord, and stops at the first that ended sooner. In "A4
                        // C4+E4 -" the count is 2: E4 and C4 end at 2 and grow to two steps, while
                        // A4 ended at 1 and stays as it is.
                        for (var i = notes.Count - 1; i >= 0 && notes[i].Step + notes[i].Steps == steps; i--)
                            notes[i] = notes[i] with { Steps = notes[i].Steps + 1 };
                        break;
                    default:
                        notes.AddRange(ReadStep(line, token, steps));
                        canHold = true;
                        break;
                }
                // Rests and holds count as well, so silence at the end of a pattern is kept
                // between repeats.
                steps++;
            }
        }
        // A pattern made only of rests has steps and passes.
        if (steps == 0)
            throw head.Fault($"pattern \"{name}\" has no steps");
        return new PatternDescription(name, step, gate, steps, notes);
    }

    static IEnumerable<PatternNote> ReadStep(SourceLine line, string token, int step)
    {
        var velocity = 1.0;
        var at = token.IndexOf('@');
        if (at >= 0)
        {
            velocity = Fraction(line, line.ParseNumber(token[(at + 1)..], "velocity"), "velocity", 2);
            token = token[..at];
        }
        var result = new List<PatternNote>();
        // An x is stored as a null frequency because the pattern does not know its instrument yet;
        // ReadPlay fills it in.
        foreach (var part in token.Split('+'))
            result.Add(new PatternNote(step, 1, part == "x" ? null : NoteFrequency(line, part), velocity));
        return result;
    }

    /// <summary>
    /// Builds a single event with start and length in beats. Here the instrument is known, so x
    /// becomes its hit frequency at once, and a missing pan falls back to the instrument's.
    /// </summary>
    static NoteEvent ReadNote(SourceLine line, Dictionary<string, InstrumentDescription> instruments)
    {
        var instrument = Instrument(line, instruments, line.Word(1, "an instrument"));
        var pitch = line.Word(2, "a note name or x");
        var note = new NoteEvent(
            instrument,
            NotNegative(line, line.RequiredSetting("at"), "at"),
            pitch == "x" ? instrument.HitFrequency : NoteFrequency(line, pitch),
            Positive(line, line.RequiredSetting("len"), "len"),
            Fraction(line, line.Setting("vel", 1), "vel", 2),
            Pan(line, line.Setting("pan", instrument.Pan)),
            line.LineNumber);
        line.Done(3);
        return note;
    }

    /// <summary>
    /// Expands a pattern into events, once per repeat, each carrying the line of the play
    /// statement. A later fault about a note's start thus points at the play and not at the
    /// pattern.
    /// </summary>
    static IEnumerable<NoteEvent> ReadPlay(
        SourceLine line, Dictionary<string, InstrumentDescription> instruments, Dictionary<string, PatternDescription> patterns)
    {
        var instrument = Instrument(line, instruments, line.Word(1, "an instrument"));
        var patternName = line.Word(2, "a pattern");
        if (!patterns.TryGetValue(patternName, out var pattern))
            throw line.Fault($"unknown pattern \"{patternName}\" (patterns are defined before they are played)");
        var at = NotNegative(line, line.RequiredSetting("at"), "at");
        var times = line.Setting("times", 1);
        // A count such as 2.5 is refused, because the loop below would round it up to three
        // passes.
        if (times < 1 || times != Math.Floor(times))
            throw line.Fault($"times is a whole number of at least 1, not {times}");
        var transpose = line.Setting("transpose", 0);
        var velocity = Fraction(line, line.Setting("vel", 1), "vel", 2);
        var pan = Pan(line, line.Setting("pan", instrument.Pan));
        line.Done(3);

        var events = new List<NoteEvent>();
        for (var r = 0; r < times; r++)
        {
            foreach (var n in pattern.Notes)
            {
                // The transposition applies to x hits too, after their frequency has been taken
                // from the instrument.
                var frequency = Pitch.Transpose(n.Frequency ?? instrument.HitFrequency, transpose);
                // Checked per note, since transposing can lift a pitch past the limit.
                if (frequency > MaxFrequency)
                    throw line.Fault($"transposed note at {frequency:0} Hz is above {MaxFrequency} Hz");
                // With at=4 and 8 steps of 1/2 beat, step 2 of the second pass starts at 4 + (8 +
                // 2) * 0.5 = beat 9. A note of 2 steps with gate 0.9 lasts 0.9 beats. The two
                // velocities multiply, so the product can reach 4.
                events.Add(new NoteEvent(
                    instrument,
                    at + (r * pattern.StepCount + n.Step) * pattern.StepBeats,
                    frequency,
                    n.Steps * pattern.StepBeats * pattern.Gate,
                    n.Velocity * velocity,
                    pan,
                    line.LineNumber));
            }
        }
        return events;
    }

    /// <summary>The lines of a block up to its <c>end</c>; a block that never ends is reported at its opening line.</summary>
    static IEnumerable<SourceLine> Block(SourceLine head, IEnumerator<SourceLine> lines)
    {
        // Advances the caller's own enumerator, so whatever is consumed here is not seen again by
        // the outer loop.
        while (lines.MoveNext())
        {
            var line = lines.Current;
            if (line.Keyword == "end")
            {
                line.Done(1);
                yield break;
            }
            // These words belong outside a block, so meeting one means the end line was forgotten;
            // without this test it would be reported as an unknown statement or a bad note name. A
            // lowpass is valid inside an instrument and so counts only in a pattern. Words[1]
            // exists because both readers fetch the name before they start the block.
            if (line.Keyword is "instrument" or "pattern" or "note" or "play" or "tempo" or "length" or "loop" or "stereo" or "echo" or "repeat"
                || (head.Keyword == "pattern" && line.Keyword == "lowpass"))
                throw line.Fault($"\"{head.Keyword} {head.Words[1]}\" (line {head.LineNumber}) has no end before this {line.Keyword}");
            yield return line;
        }
        // Reached only when the text runs out before an end line.
        throw head.Fault($"\"{head.Keyword} {head.Words[1]}\" has no end");
    }

    static InstrumentDescription Instrument(SourceLine line, Dictionary<string, InstrumentDescription> instruments, string name) =>
        instruments.TryGetValue(name, out var instrument)
            ? instrument
            : throw line.Fault($"unknown instrument \"{name}\" (instruments are defined before they are played)");

    static double NoteFrequency(SourceLine line, string text) =>
        Pitch.TryParse(text, out var hertz) ? hertz : throw line.Fault($"\"{text}\" is not a note name such as C4, F#5 or Bb3");

    /// <summary>
    /// The checks from here down state what is accepted, so NaN, which fails every such comparison,
    /// ends in the fault. Each returns the value unchanged, which lets calls nest inside
    /// constructor arguments.
    /// </summary>
    static double Positive(SourceLine line, double value, string what) =>
        value > 0 ? value : throw line.Fault($"{what} must be above 0, not {value}");

    static double NotNegative(SourceLine line, double value, string what) =>
        value >= 0 ? value : throw line.Fault($"{what} must not be negative, not {value}");

    /// <summary>
    /// The upper bound is the caller's and need not be 1: velocities go up to 2 and vibrato depth
    /// up to 100.
    /// </summary>
    static double Fraction(SourceLine line, double value, string what, double max) =>
        value >= 0 && value <= max ? value : throw line.Fault($"{what} must be from 0 to {max}, not {value}");

    /// <summary>
    /// In a stereo clip, -1 sends the note to the first channel, 1 to the second, and 0 to both
    /// equally.
    /// </summary>
    static double Pan(SourceLine line, double value) =>
        value >= -1 && value <= 1 ? value : throw line.Fault($"pan must be from -1 to 1, not {value}");

    /// <summary>
    /// Both limits are inclusive, so 10 and 16000 pass.
    /// </summary>
    static double Frequency(SourceLine line, double value) =>
        value >= 10 && value <= MaxFrequency ? value : throw line.Fault($"{value} Hz is outside 10 to {MaxFrequency} Hz");
}
