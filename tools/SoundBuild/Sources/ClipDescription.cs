namespace LevelCrossing.Tools.SoundBuild.Sources;

/// <summary>The two clip folders the game loads, each with the loudness its clips are levelled to.</summary>
/// <summary>Where clips of a kind go, how loud they are, and whether they ship compressed (the music is most of the
/// sound's bytes; the short effects stay plain PCM).</summary>
public sealed record ClipKind(string Folder, double TargetLoudness, bool Compressed)
{
    public static readonly ClipKind Effect = new("SE", -17, Compressed: false);
    public static readonly ClipKind Music = new("BGM", -21, Compressed: true);
    public static readonly IReadOnlyList<ClipKind> All = new[] { Effect, Music };
}

public sealed record NoteEvent(InstrumentDescription Instrument, double StartBeat, double Frequency, double LengthBeats, double Velocity, double Pan, int Line);

/// <summary>A feedback echo on the whole mix; each repeat passes a low-pass so the repeats grow darker.</summary>
public sealed record EchoSettings(double DelayBeats, double Feedback, double Mix, double Lowpass);

/// <summary>A clip as its source describes it. Times are in beats of <see cref="Tempo"/>; at the default tempo of 60 a beat is a second.
/// <see cref="RepeatSeconds"/> is how often the game plays the clip over and over, as it does with a crossing bell.</summary>
public sealed record ClipDescription(
    string Name,
    ClipKind Kind,
    string SourcePath,
    double Tempo,
    double? LengthBeats,
    bool Loop,
    bool Stereo,
    EchoSettings? Echo,
    double MasterLowpass,
    double? RepeatSeconds,
    IReadOnlyList<NoteEvent> Notes)
{
    public double SecondsPerBeat => 60.0 / Tempo;
}
