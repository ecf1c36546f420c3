namespace LevelCrossing.Tools.ArtBuild;

/// <summary>The words of one language for its pictures: the catalogue's translations by context (the picture's name
/// without its language) and English words.</summary>
public sealed record Translation(string Language, string Suffix, IReadOnlyDictionary<(string Context, string Id), string> Texts)
{
    /// <summary>The catalogue's words for the picture <paramref name="context"/> (a picture says one thing); none when it has none.</summary>
    public string? Of(string context) => Texts.FirstOrDefault(t => t.Key.Context == context).Value;
}
