using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace LevelCrossing.Tests.Lib;

public class SpriteNameTableTests
{
    /// <summary>
    /// IsLiteral keeps only const fields, so other public static fields are not taken for sprite
    /// indexes.
    /// </summary>
    static List<FieldInfo> Constants() =>
        typeof(ListSA).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.IsLiteral).ToList();

    /// <summary>The constant's name from the sprite name: spaces dropped, "_" between a lower-case letter and a
    /// capital and between a digit and a letter, upper-cased, with the prefix of its half of the table.</summary>
    static string ConstantName(int index, string sprite)
    {
        var s = sprite.Replace(" ", "");
        s = Regex.Replace(s, "([a-z])([A-Z])", "$1_$2");
        // "Train_3SL_Top" becomes "Train_3_SL_Top", while "Shadanki3 _Keihouki" gains nothing,
        // because its digit is followed by "_" once the space is gone.
        s = Regex.Replace(s, "([0-9])([A-Za-z])", "$1_$2");
        return (index < 128 ? "GMPARTS_" : "TRAINPARTS_") + s.ToUpperInvariant();
    }

    [Fact]
    public void Every_index_has_one_constant_named_after_its_sprite()
    {
        Assert.Equal(221, ListSA.list_sa.Count);
        // ToDictionary throws on a repeated key, so two constants with the same index already fail
        // here.
        var byValue = Constants().ToDictionary(f => (int)f.GetValue(null)!, f => f.Name);
        Assert.Equal(Enumerable.Range(0, 221), byValue.Keys.OrderBy(k => k));
        for (int i = 0; i < 221; i++) Assert.Equal(ConstantName(i, ListSA.list_sa[i]), byValue[i]);
        // The prefixes would let one sprite name stand in both halves without a clash of
        // constants, so repeats need their own check.
        Assert.Equal(221, ListSA.list_sa.Distinct().Count());
    }

    [Theory]
    [InlineData(0, "ButtonOpeh_Btn_Bg")]
    [InlineData(55, "Opt_Icon_7Densha_2")]
    [InlineData(87, "Shadanki3 _Keihouki")]
    [InlineData(99, "Shadanki4_TwoTracks")]
    [InlineData(127, "Ui_Msg_Bg")]
    [InlineData(128, "Moji_Alphabet_01")]
    [InlineData(199, "Moji_Hiragana_46")]
    [InlineData(217, "Train_3SL_Top")]
    [InlineData(220, "Train_4Kasha3")]
    public void Getn_answers_the_name_at_an_index(int index, string name) => Assert.Equal(name, ListSA.getn(index));

    [Theory]
    [InlineData(221)]
    [InlineData(-1)]
    public void Getn_outside_the_table_fails(int index) => Assert.Throws<ArgumentOutOfRangeException>(() => ListSA.getn(index));

    [Fact]
    public void The_table_cannot_be_changed() =>
        Assert.Throws<NotSupportedException>(() => ((IList<string>)ListSA.list_sa)[0] = "x");

    /// <summary>The generated sheets must hold every picture of the table under exactly its name.
    /// Without sheets in the build output this fails: the art is part of the build.</summary>
    [Fact]
    public void Every_table_name_is_in_the_generated_sprite_sheets()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "content", "Sheets");
        // A missing folder counts as no files, so the assertion below can explain the cause
        // instead of an exception from GetFiles.
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : Array.Empty<string>();
        Assert.True(files.Length > 0, $"no sprite sheet index in {folder}: the content build has not produced the art");
        // Names from all sheets are pooled and compared ordinally, so a difference in case alone
        // counts as missing.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateArray()) names.Add(s.GetProperty("name").GetString()!);
        }
        var missing = ListSA.list_sa.Where(n => !names.Contains(n)).ToList();
        Assert.True(missing.Count == 0, $"{missing.Count} table names are in no sheet: {string.Join(", ", missing.Take(20))}");
    }
}
