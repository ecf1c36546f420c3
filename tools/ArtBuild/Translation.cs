namespace LevelCrossing.Tools.ArtBuild;

/// <summary>The words of one language for the pictures made from English ones: the catalogue's translations by
/// context (the English picture's name without "_En") and English words.</summary>
public sealed record Translation(string Language, string Suffix, IReadOnlyDictionary<(string Context, string Id), string> Texts)
{
    /// <summary>The catalogue's words for <paramref name="english"/> in the picture <paramref name="context"/>; none when it has none.</summary>
    public string? Find(string context, string english) => Texts.TryGetValue((context, english), out var s) ? s : null;
}
