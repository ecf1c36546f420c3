namespace LevelCrossing.Tools.SoundBuild.Sources;

/// <summary>A note of a pattern: where it starts and how long it lasts in steps; a null pitch means the instrument's own hit pitch.</summary>
public sealed record PatternNote(int Step, int Steps, double? Frequency, double Velocity);

/// <summary>A row of steps. Each step is a note, a chord (C4+E4+G4), a hit (x), a rest (.) or a hold of the note before (-).</summary>
public sealed record PatternDescription(string Name, double StepBeats, double Gate, int StepCount, IReadOnlyList<PatternNote> Notes)
{
    public double LengthBeats => StepCount * StepBeats;
}
