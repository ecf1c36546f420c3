using System.Collections.Concurrent;
using System.Reflection;

namespace LevelCrossing.Platform;

/// <summary>What the runtime knows about one component class: how to make one, which steps it overrides,
/// and which fields a copy takes over.</summary>
internal sealed class ComponentKind
{
    static readonly ConcurrentDictionary<Type, ComponentKind> Kinds = new();

    public readonly Type Type;
    public readonly bool HasUpdate;
    public readonly bool HasLateUpdate;
    public readonly FieldInfo[] CopiedFields;
    // Does not wrap a constructor's exception, and needs no expression compiler (a library of megabytes) at start.
    readonly ConstructorInvoker _factory;

    ComponentKind(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component class.");
        Type = type;
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
        CopiedFields = DataFields(type);
        var ctor = type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes)
                   ?? throw new ArgumentException($"{type.Name} needs a constructor without arguments.");
        _factory = ConstructorInvoker.Create(ctor);
        _factory.Invoke(); // fail early on a throwing constructor
    }

    public static ComponentKind Of(Type t) => Kinds.GetOrAdd(t, static x => new ComponentKind(x));

    public Component Create()
    {
        var c = (Component)_factory.Invoke();
        c._kind = this;
        return c;
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    /// <summary>Instance fields declared below <see cref="Component"/>, excluding those marked not to be kept.</summary>
    public static FieldInfo[] DataFields(Type t)
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NotCopiedAttribute), false) && !f.IsInitOnly && !typeof(Delegate).IsAssignableFrom(f.FieldType)
                    && !f.Name.Contains('<'))
                    list.Add(f);
        return list.ToArray();
    }
}
