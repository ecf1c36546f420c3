using System.Numerics;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Drawing;

public class PictureReadAheadTests
{
    static SceneObject Picture(string name, string page, SceneObject? parent = null, bool active = true)
    {
        var o = new SceneObject(name);
        o.AddComponent<Image>().Sprite = new Sprite(name, page, 0, 0, 8, 8, 1, new Vector2(0.5f));
        if (parent != null) o.SetParent(parent, false);
        o.SetActive(active);
        return o;
    }

    /// <summary>A copy to be shown is read as if switched on: its own picture and what is on beneath it, not what stays
    /// off (another card, a part switched on only for some copies); each page once, handed over once.</summary>
    [Fact]
    public void What_a_hidden_copy_will_show_is_asked_for_once_and_handed_over_once()
    {
        using var w = TestWorld.WithFiles();
        var reading = new PictureReadAhead();
        var card = Picture("Card", "card.png", active: false);
        var frame = Picture("Frame", "card.png", card);
        Picture("Words", "words.png", frame);
        var other = Picture("Other", "other.png", card, active: false);
        Picture("UnderOther", "under-other.png", other);
        new SceneObject("Plain").SetParent(card, false);
        reading.AskShown(card);
        reading.Ask(null);

        var taken = new List<string>();
        reading.Take(taken);
        Assert.Equal(new[] { "card.png", "words.png" }, taken.Order());
        taken.Clear();
        reading.Take(taken);
        Assert.Empty(taken);
    }
}
