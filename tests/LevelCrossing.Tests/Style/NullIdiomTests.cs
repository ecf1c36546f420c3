using System.Reflection;
using System.Text.RegularExpressions;

namespace LevelCrossing.Tests.Style;

/// <summary>
/// A destroyed scene object or component compares equal to null, but `is null`, `?.` and `??` see only real
/// nulls. So a field that keeps such a reference is tested with `== null`, `!= null` or `Alive`. This test finds
/// the fields by reflection and looks for the other tests of them in the files that declare their class.
/// The tree's own links (the parent of an object, the object of a component) are exempt: the runtime keeps
/// them real until removal, and asks whether they are there, not whether they are alive.
/// </summary>
public class NullIdiomTests
{
    static readonly Assembly[] Assemblies = { typeof(Engine).Assembly, typeof(libInit).Assembly, typeof(LevelCrossing.Desktop.Options).Assembly };

    static string Sources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "LevelCrossing.sln"))) return Path.Combine(dir.FullName, "src");
        throw new DirectoryNotFoundException("the repository above " + AppContext.BaseDirectory);
    }

    static bool KeepsSceneReference(Type t) =>
        typeof(RuntimeObject).IsAssignableFrom(t) || (t.IsArray && typeof(RuntimeObject).IsAssignableFrom(t.GetElementType()));

    /// <summary>Per class name, the fields (and auto-properties, by their backing field) that keep a scene reference.</summary>
    static Dictionary<string, HashSet<string>> StoredReferences()
    {
        var byClass = new Dictionary<string, HashSet<string>>();
        foreach (var type in Assemblies.SelectMany(a => a.GetTypes()))
        {
            if (type == typeof(SceneObject) || type == typeof(Component)) continue;
            var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            foreach (var f in fields.Where(f => KeepsSceneReference(f.FieldType)))
            {
                var name = Regex.Match(f.Name, "^<(\\w+)>k__BackingField$") is { Success: true } m ? m.Groups[1].Value : f.Name;
                var owner = type.Name.Split('`')[0];
                if (!byClass.TryGetValue(owner, out var set)) byClass[owner] = set = new HashSet<string>();
                set.Add(name);
            }
        }
        return byClass;
    }

    /// <summary>`name?.`, `name[i]?.`, `name ??`, `name is null`, `name is not null`, `name is { }`.</summary>
    static Regex RealNullTest(string name) =>
        new($@"(?<![\w.]){Regex.Escape(name)}\s*(\[[^\]]*\])?\s*(\?\.|\?\?|\bis\s+(not\s+)?null\b|\bis\s*\{{)");

    [Fact]
    public void Stored_scene_references_are_never_tested_for_a_real_null_only()
    {
        var stored = StoredReferences();
        var found = new List<string>();
        foreach (var file in Directory.GetFiles(Sources(), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var lines = File.ReadAllLines(file);
            var text = string.Join('\n', lines);
            var names = Regex.Matches(text, @"\b(?:class|struct|record)\s+(\w+)")
                .SelectMany(m => stored.GetValueOrDefault(m.Groups[1].Value) ?? new HashSet<string>()).Distinct();
            foreach (var name in names)
            {
                var test = RealNullTest(name);
                for (int i = 0; i < lines.Length; i++)
                    // A line that reads the destroyed flag itself tells the two cases apart on purpose.
                    if (test.IsMatch(lines[i]) && !lines[i].Contains("._destroyed")) found.Add($"{Path.GetRelativePath(Sources(), file)}:{i + 1}: {lines[i].Trim()}");
            }
        }
        Assert.True(found.Count == 0, $"{found.Count} stored scene references tested with is null, ?. or ??:\n{string.Join('\n', found)}");
    }
}
