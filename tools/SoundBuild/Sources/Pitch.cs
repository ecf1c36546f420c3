namespace LevelCrossing.Tools.SoundBuild.Sources;

/// <summary>Note names in scientific pitch (C4 is middle C, A4 is 440 Hz), with sharps (#) and flats (b).</summary>
public static class Pitch
{
    static readonly int[] StepOfLetter = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    public static bool TryParse(string text, out double hertz)
    {
        hertz = 0;
        if (text.Length < 2)
            return false;
        var letter = char.ToUpperInvariant(text[0]);
        if (letter < 'A' || letter > 'G')
            return false;
        var semitone = StepOfLetter[letter - 'A'];
        var i = 1;
        if (text[i] == '#') { semitone++; i++; }
        else if (text[i] == 'b') { semitone--; i++; }
        if (i >= text.Length || !int.TryParse(text[i..], out var octave) || octave < 0 || octave > 8)
            return false;
        var midi = (octave + 1) * 12 + semitone;
        hertz = 440.0 * Math.Pow(2, (midi - 69) / 12.0);
        return true;
    }

    public static double Transpose(double hertz, double semitones) => hertz * Math.Pow(2, semitones / 12.0);
}
