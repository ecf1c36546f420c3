namespace LevelCrossing.Lib;

/// <summary>Lettering in the language in use: keeps the child of that language of language-dependent objects ("Jp" for
/// Japanese, "En" for every other language, whose pictures and words the catalogue of the language gives) and removes
/// the other.</summary>
public static class libLang
{
    const string Jp = "Jp", En = "En";

    public static string name() => gmDat.now_lang_jp ? Jp : En;

    /// <summary>Activates and answers the child of the current language; the other one is destroyed at the end of the frame.</summary>
    public static SceneObject? searchOne(SceneObject obj)
    {
        var keep = libSprite.searchObj(name(), obj, true);
        var other = libSprite.searchObj(gmDat.now_lang_jp ? En : Jp, obj, true);
        // The words come from the catalogue of the language in use, by the English sibling's words.
        var english = gmDat.now_lang_jp ? other : keep;
        if (keep != null && english != null) Catalogue.Current.Translate(keep, english);
        if (other != null) SceneObject.Destroy(other);
        if (keep != null) keep.SetActive(true);
        return keep;
    }

    /// <summary>Sets the language of every "Jp"/"En" pair at or below <paramref name="obj"/>.</summary>
    public static void search(SceneObject obj)
    {
        foreach (var o in obj.DepthFirst(includeInactive: true).ToList())
            if (o.Name == Jp && o.Parent is { } parent) searchOne(parent);
    }
}
