/*
 * Scans assemblies by reflection for concrete component classes and keeps them in a process-wide
 * name table, from which Find answers the type names that content files give. Register fills the
 * table and skips an assembly it has already scanned; Find registers the assembly of Component
 * itself when needed, while classes of other assemblies are found only after a Register call for
 * them. One lock guards both the table and the set of scanned assemblies.
 */
using System.Reflection;

namespace LevelCrossing.Platform;

/// <summary>Component classes by the name data files use for them: the class name without namespace.</summary>
public static class ComponentTypes
{
    static readonly Dictionary<string, Type> ByName = new();
    static readonly HashSet<Assembly> Scanned = new();
    static readonly object Gate = new();

    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Scanned.Add(assembly)) return;
            foreach (var t in assembly.GetTypes())
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.IsGenericTypeDefinition) continue;
                // The key carries no namespace, so A.Door and B.Door would both claim "Door"; that
                // throws here instead of letting scan order decide which class data files get.
                if (ByName.TryGetValue(t.Name, out var other) && other != t)
                    throw new InvalidOperationException($"Two component classes are named {t.Name}: {other.FullName} and {t.FullName}.");
                ByName[t.Name] = t;
            }
        }
    }

    /// <summary>The start-up methods of the given assemblies.</summary>
    public static List<MethodInfo> StartupMethods(IEnumerable<Assembly> assemblies) => MethodsMarked<BeforeFirstSceneAttribute>(assemblies);

    /// <summary>The methods that reset the given assemblies' process-wide state for a new world.</summary>
    public static List<MethodInfo> WorldStartMethods(IEnumerable<Assembly> assemblies) => MethodsMarked<WorldStartAttribute>(assemblies);

    static List<MethodInfo> MethodsMarked<T>(IEnumerable<Assembly> assemblies) where T : Attribute
    {
        lock (Gate)
        {
            var list = new List<MethodInfo>();
            foreach (var a in assemblies)
                foreach (var t in a.GetTypes())
                    foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                        if (m.IsDefined(typeof(T), false) && m.GetParameters().Length == 0)
                            list.Add(m);
            return list;
        }
    }

    public static Type? Find(string name)
    {
        lock (Gate)
        {
            // Register takes Gate again, which works because a C# lock can be re-entered by the
            // thread that holds it.
            if (!Scanned.Contains(typeof(Component).Assembly)) Register(typeof(Component).Assembly);
            return ByName.GetValueOrDefault(name);
        }
    }
}
