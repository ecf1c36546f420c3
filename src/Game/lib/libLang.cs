namespace LevelCrossing.Lib;

/// <summary>Japanese or English lettering on a picture: keeps the child of the current language ("Jp" or "En") of
/// language-dependent objects and removes the other.</summary>
public static class libLang
{
    const string Jp = "Jp", En = "En";

    public static string name() => gmDat.now_lang_jp ? Jp : En;

    /// <summary>Activates and answers the child of the current language; the other one is destroyed at the end of the frame.</summary>
    public static SceneObject? searchOne(SceneObject obj)
    {
        var keep = libSprite.searchObj(name(), obj, true);
        var other = libSprite.searchObj(gmDat.now_lang_jp ? En : Jp, obj, true);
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
