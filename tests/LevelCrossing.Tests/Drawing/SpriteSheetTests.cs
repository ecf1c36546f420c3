/*
 * Covers the way from sprite sheet index files to pictures found by name, and from there to data
 * files, draw lists and pixels. Most tests write small indexes into a TestWorld and read them
 * through SpriteSheets.Current, while one goes over the game's real content. Broken indexes,
 * missing names and damaged pages must each leave an error line and let the rest go on.
 * SpriteSheets.PixelsPerUnit is static, so the test that changes it puts it back.
 */
using System.Numerics;
using LevelCrossing.Tests.Support;

namespace LevelCrossing.Tests.Drawing;

/// <summary>Holds an atlas named in a data file.</summary>
public sealed class AtlasProbe : Component
{
    /// <summary>
    /// Set by name from the scene data, where the text "trainparts" becomes the atlas itself.
    /// </summary>
    public SpriteAtlas? Atlas;
}

public class SpriteSheetTests
{
    /// <summary>
    /// Two pages at 2 pixels per unit. "Red" measures 40 x 20 pixels and so lies 20 x 10 units
    /// large; the other picture sits on the second page with its pivot at an edge, so a mixed-up
    /// page or pivot shows.
    /// </summary>
    internal const string PartsIndex = """
        {"atlas":"parts","pixelsPerUnit":2,"pages":["parts-0.png","parts-1.png"],"sprites":[
          {"name":"Red","page":0,"x":4,"y":6,"w":40,"h":20,"pivot":[0.5,0.5]},
          {"name":"Shadanki3 _Keihouki","page":1,"x":0,"y":0,"w":8,"h":8,"pivot":[0.5,0]}]}
        """;

    const string TrainIndex = """
        {"atlas":"trainparts","pixelsPerUnit":2,"pages":["trainparts-0.png"],"sprites":[
          {"name":"Train_4Kasha3","page":0,"x":2,"y":2,"w":100,"h":60,"pivot":[0.5,0.5]}]}
        """;

    /// <summary>
    /// The scene list names "S" in every world, but its file is there only when a test passes it
    /// in.
    /// </summary>
    static TestWorld World(params (string, string)[] more) => TestWorld.WithFiles(
        new[] { ("Sheets/parts.json", PartsIndex), ("Sheets/trainparts.json", TrainIndex), ("scenes.json", """{ "scenes": ["S"] }""") }
            .Concat(more).ToArray());

    [Fact]
    public void Pictures_are_found_by_name_across_sheets_and_atlases_by_theirs()
    {
        using var w = World();
        var sheets = SpriteSheets.Current;
        var red = sheets.Find("Red")!;
        Assert.Equal(Path.Combine(Assets.Root, "Sheets", "parts-0.png"), red.Page);
        Assert.Equal((4, 6, 40, 20), (red.X, red.Y, red.Width, red.Height));
        Assert.Equal(new Vector2(20, 10), red.NaturalSize);
        Assert.Equal(new Vector2(0.5f, 0), sheets.Find("Shadanki3 _Keihouki")!.Pivot);
        Assert.EndsWith("parts-1.png", sheets.Find("Shadanki3 _Keihouki")!.Page);
        var train = sheets.Atlas("trainparts")!;
        // The search across sheets and the atlas hand out the same object, not two equal ones.
        Assert.Same(sheets.Find("Train_4Kasha3"), train.GetSprite("Train_4Kasha3"));
        Assert.Null(train.GetSprite("Red"));            // each atlas answers only for its own pictures
        Assert.Null(train.GetSprite("train_4kasha3"));  // names are exact, case included
        Assert.Null(sheets.Atlas("nothing"));
    }

    [Fact]
    public void Data_files_name_pictures_and_atlases_and_a_missing_name_loads_draws_nothing_and_logs_once()
    {
        // "Nope" is named by two objects so that the single error line below proves something.
        using var w = World(("Scenes/S.json", """
            { "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas" }, { "type": "CanvasScaler" } ],
                "children": [
                  { "name": "Shown", "rect": { "size": [10, 10] }, "components": [ { "type": "Image", "Sprite": "Red" } ] },
                  { "name": "Lost", "rect": { "size": [10, 10] }, "components": [ { "type": "Image", "Sprite": "Nope" } ] },
                  { "name": "Lost2", "rect": { "size": [12, 12] }, "components": [ { "type": "Image", "Sprite": "Nope" } ] },
                  { "name": "Atlases", "components": [ { "type": "AtlasProbe", "Atlas": "trainparts" } ] },
                  { "name": "NoAtlas", "components": [ { "type": "AtlasProbe", "Atlas": "gone" } ] } ] } ] }
            """));
        w.Engine.Scenes.LoadNow("S");
        var lost = SceneObject.Find("Lost2")!.GetComponent<Image>()!;
        // A name that is not found still gives a sprite, marked as missing, rather than null.
        Assert.True(lost.Sprite!.IsMissing);
        lost.SetNativeSize();
        // A missing picture has no size of its own, so the object keeps its 12 x 12.
        Assert.Equal(new Vector2(12, 12), lost.SceneObject.RectSize);
        Assert.NotNull(SceneObject.Find("Atlases")!.GetComponent<AtlasProbe>()!.Atlas!.GetSprite("Train_4Kasha3"));
        // An unknown atlas likewise becomes an empty one, so code that asks it for a picture gets
        // null and needs no check of the atlas.
        var empty = SceneObject.Find("NoAtlas")!.GetComponent<AtlasProbe>()!.Atlas!;
        Assert.Null(empty.GetSprite("Train_4Kasha3"));

        var list = new DrawList();
        list.Build(w.Engine);
        // Built twice, as in two frames: the list must start afresh, giving one command and not
        // two, and the missing names must not be logged again.
        list.Build(w.Engine);
        var d = Assert.Single(list.Commands.ToArray());
        Assert.Equal("Shown", d.Source.Name);
        Assert.Single(w.Errors, e => e.Contains("'Nope'"));
        Assert.Single(w.Errors, e => e.Contains("'gone'"));
        Assert.Equal(new[] { "Nope", "gone" }, SpriteSheets.Current.MissingNames);
        // Asked directly, an unknown name gives null instead of the marked sprite that data files
        // get, and adds no second error line.
        Assert.Null(SpriteSheets.Current.Find("Nope"));
        Assert.Single(w.Errors, e => e.Contains("'Nope'"));
    }

    [Fact]
    public void Without_any_sheet_the_scene_still_loads_and_says_so_once()
    {
        using var w = TestWorld.WithFiles(("scenes.json", """{ "scenes": ["S"] }"""), ("Scenes/S.json", """
            { "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ],
                "children": [ { "name": "Bg", "rect": { "size": [10, 10] }, "components": [ { "type": "Image", "Sprite": "Haikei_1" } ] } ] } ] }
            """));
        // Boot takes the scene from the scene list, so finding "Bg" shows that the start goes
        // through without a single sheet.
        w.Engine.Boot();
        Assert.NotNull(SceneObject.Find("Bg"));
        Assert.Single(w.LogLines, l => l.StartsWith("no sprite sheets in "));
    }

    /// <summary>
    /// The rows are: text that is no JSON, a scale of zero, a sprite on page 3 of a one-page atlas,
    /// one name used twice, and a sprite without its box.
    /// </summary>
    [Theory]
    [InlineData("{ nope", "is not a sprite sheet index")]
    [InlineData("""{"atlas":"bad","pixelsPerUnit":0,"pages":[],"sprites":[]}""", "pixelsPerUnit")]
    [InlineData("""{"atlas":"bad","pixelsPerUnit":1,"pages":["a.png"],"sprites":[{"name":"X","page":3,"x":0,"y":0,"w":1,"h":1}]}""", "no page 3")]
    [InlineData("""{"atlas":"bad","pixelsPerUnit":1,"pages":["a.png"],"sprites":[{"name":"X","page":0,"x":0,"y":0,"w":1,"h":1},{"name":"X","page":0,"x":0,"y":0,"w":1,"h":1}]}""", "there twice")]
    [InlineData("""{"atlas":"bad","pixelsPerUnit":1,"pages":["a.png"],"sprites":[{"name":"X","page":0}]}""", "is not a sprite sheet index")]
    public void A_broken_sheet_index_is_reported_and_the_other_sheets_still_work(string index, string message)
    {
        using var w = World(("Sheets/bad.json", index));
        var sheets = SpriteSheets.Current;
        Assert.NotNull(sheets.Find("Red"));
        // A single bad entry drops its whole atlas: in the third row only the page number is
        // wrong, and still no atlas "bad" exists.
        Assert.Null(sheets.Atlas("bad"));
        Assert.Contains(w.Errors, e => e.Contains("bad.json") && e.Contains(message));
    }

    [Fact]
    public void Every_generated_sheet_of_the_game_reads_and_its_pages_exist()
    {
        using var w = TestWorld.WithGameContent();
        var sheets = SpriteSheets.Current;
        Assert.Empty(w.Errors);
        Assert.NotEmpty(sheets.Atlases);
        Assert.All(sheets.Atlases, a =>
        {
            Assert.NotEqual(0, a.Count);
            Assert.All(a.Pages, p => Assert.True(File.Exists(p), p));
        });
        // Every page the build makes, in both sets, passes the checks a page is read with.
        var pages = Directory.GetFiles(Path.Combine(Assets.Root, "Sheets"), "*.png", SearchOption.AllDirectories);
        Assert.NotEmpty(pages);
        // Only an exception fails this assertion, so Check has to throw for a bad page; a returned
        // value would go unseen.
        Assert.All(pages, p => PngPicture.Check(File.ReadAllBytes(p)));
    }

    /// <summary>Pages a hostile tester would plant: each is refused with a plain reason before its pixels are decoded.</summary>
    [Theory]
    [InlineData("30000 x 30000", "is 30000 x 30000 pixels")]
    [InlineData("cut short", "cut short")]
    [InlineData("NUL bytes", "not a PNG picture")]
    [InlineData("damaged data", "the picture is damaged")]
    public void A_page_too_large_cut_short_or_damaged_is_refused_with_a_plain_reason(string what, string reason)
    {
        using var w = World();
        var file = Path.Combine(Assets.Root, "Sheets", "parts-0.png");
        // The page starts out valid and large enough for "Red", which ends at x = 4 + 40 = 44 and
        // y = 6 + 20 = 26, so the damage done below is the only thing to report.
        PngFile.Write(file, 64, 64, Enumerable.Range(0, 64 * 64 * 4).Select(i => (byte)(i * 7)).ToArray());
        var png = File.ReadAllBytes(file);
        switch (what)
        {
            case "30000 x 30000":
                // In a PNG the width stands at byte 16 and the height at byte 20, big-endian. The
                // header's checksum is left as it was, so the size has to be judged before it.
                // Decoded, the picture would take 30000 x 30000 x 4 = 3.6 billion bytes, more than
                // an array length in an int can express.
                System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 30000);
                System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 30000);
                break;
            // Two thirds of the file keep the signature and header intact, so the fault shows only
            // further on.
            case "cut short": png = png[..(png.Length * 2 / 3)]; break;
            case "NUL bytes": png = new byte[png.Length]; break;
            // Byte 41 is 8 for the signature, 25 for the header chunk and 8 for the next chunk's
            // length and type. Size and structure stay right, and only the stored data is spoilt.
            default: png.AsSpan(41, 40).Fill(0xFF); break; // inside the picture data, after the chunk heads
        }
        File.WriteAllBytes(file, png);

        // Copy answers null instead of throwing, and the reason goes to the error log.
        Assert.Null(SpritePixels.Copy(SpriteSheets.Current.Find("Red")!));
        var line = Assert.Single(w.Errors);
        Assert.Contains(file, line);
        Assert.Contains(reason, line);
        // The bytes of a bad page must not leak into the log, where a line break or NUL would
        // spoil the one-line message.
        Assert.DoesNotContain(line, char.IsControl);
    }

    [Fact]
    public void A_picture_that_lies_outside_its_page_gets_one_line_naming_it_and_the_page()
    {
        using var w = TestWorld.WithFiles(("Sheets/bits.json", """
            {"atlas":"bits","pixelsPerUnit":1,"pages":["bits-0.png"],"sprites":[
              {"name":"Inside","page":0,"x":0,"y":0,"w":16,"h":16},
              {"name":"Wide","page":0,"x":8,"y":0,"w":16,"h":4},
              {"name":"Above","page":0,"x":0,"y":-1,"w":2,"h":2}]}
            """));
        var page = Path.Combine(Assets.Root, "Sheets", "bits-0.png");
        // The page is 16 x 16. "Inside" ends exactly at its edge, 0 + 16, and is accepted; "Wide"
        // reaches 8 + 16 = 24, and "Above" starts at -1.
        PngFile.Write(page, 16, 16, new byte[16 * 16 * 4]);

        // A picture outside its page can still be found by name; it is reported, not dropped.
        Assert.NotNull(SpriteSheets.Current.Find("Wide"));
        Assert.NotNull(SpriteSheets.Current.Find("Inside"));
        Assert.Equal(2, w.Errors.Count);
        Assert.Single(w.Errors, e => e.Contains("'Wide'") && e.Contains(page));
        Assert.Single(w.Errors, e => e.Contains("'Above'") && e.Contains(page));
    }

    /// <summary>
    /// Against 960 x 640, the smaller of the two ratios fits all rows: 1280 x 1024 gives 1.33 and
    /// 1.6 and stays with 1, while 1920 x 1080 gives 2 and 1.69 and takes 2. The change comes above
    /// 1.33 and no later than 1.5.
    /// </summary>
    [Theory]
    [InlineData(960, 640, 1)]
    [InlineData(1280, 853, 1)]   // a third larger: the small set still looks sharp
    [InlineData(1280, 1024, 1)]
    [InlineData(1440, 960, 2)]
    [InlineData(1920, 1080, 2)]
    [InlineData(640, 1136, 1)]
    public void The_window_size_chooses_the_set_of_sheets(int width, int height, float pixelsPerUnit) =>
        Assert.Equal(pixelsPerUnit, SpriteSheets.PixelsPerUnitFor(width, height));

    [Fact]
    public void The_small_set_is_read_where_chosen_and_lays_pictures_out_at_the_size_of_the_full_set()
    {
        // "Red" is 21 pixels wide here, which at 1 pixel per unit would make 21 units. The given
        // size of 20 x 10 equals the full set's 40 x 20 at 2 per unit, so changing sets does not
        // shift the layout.
        using var w = World(("Sheets/ppu1/parts.json", """
            {"atlas":"parts","pixelsPerUnit":1,"pages":["parts-0.png"],"sprites":[
              {"name":"Red","page":0,"x":2,"y":3,"w":21,"h":10,"pivot":[0.5,0.5],"size":[20,10]}]}
            """));
        var old = SpriteSheets.PixelsPerUnit;
        try
        {
            SpriteSheets.PixelsPerUnit = 1;
            var red = SpriteSheets.Current.Find("Red")!;
            Assert.Equal(Path.Combine(Assets.Root, "Sheets", "ppu1", "parts-0.png"), red.Page);
            Assert.Equal((2, 3, 21, 10), (red.X, red.Y, red.Width, red.Height));
            Assert.Equal(new Vector2(20, 10), red.NaturalSize); // the size given, not the pixels
            // Current follows the setting within the same world, so the next search already
            // answers from the full set.
            SpriteSheets.PixelsPerUnit = 2;
            Assert.Equal(Path.Combine(Assets.Root, "Sheets", "parts-0.png"), SpriteSheets.Current.Find("Red")!.Page);
        }
        finally { SpriteSheets.PixelsPerUnit = old; }
    }
}
