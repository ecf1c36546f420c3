/*
 * Turns parsed JSON into trees of scene objects and fills their components by reflection. Each
 * load makes one Context, which walks the nodes recursively: ReadObject builds an object,
 * ReadComponent and ReadOverride pick a component, and SetFields sends each value through Assign
 * and Convert. References to objects by path cannot be looked up during that walk, so Assign
 * queues them and ResolveFixups must run once after the last root is read. Most faults end the
 * load with a ContentException that carries the place in the file, built up as the walk descends,
 * such as "objects[0].components[1].speed".
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace LevelCrossing.Platform;

/// <summary>
/// Reads scene and template files. An object node holds "name", "active", "position", "rotation",
/// "scale", "rect", "components" and "children"; a node with "template" starts from a copy of that template
/// and may change it with "overrides" (a component's fields, or its "enabled"). A component entry holds its "type"
/// and its fields by name.
/// Field values: numbers, booleans, strings, enumeration names, arrays for vectors and colours
/// ("#RRGGBBAA" works too), paths of objects ("Canvas/Logo", from the top of the file; "." is a
/// template's own top), {"template": "Prefabs/x"} for templates, asset names for asset fields, arrays for lists.
/// </summary>
public static class ContentLoader
{
    /// <summary>Reads a file of one object (a template). The result is dormant.</summary>
    public static SceneObject LoadObjectFile(string path, string displayName)
    {
        using var doc = DataFile.Parse(path, displayName);
        var ctx = new Context(displayName, isTemplate: true);
        // The empty place stands for the top of the file; names and indexes are joined to it on
        // the way down.
        var root = ctx.ReadObject(doc.RootElement, null, "");
        ctx.ResolveFixups(new[] { root });
        return root;
    }

    /// <summary>Reads a scene file: {"objects": [...]}. The result is dormant.</summary>
    public static List<SceneObject> LoadSceneFile(string path, string displayName)
    {
        using var doc = DataFile.Parse(path, displayName);
        var ctx = new Context(displayName, isTemplate: false);
        var rootEl = doc.RootElement;
        if (rootEl.ValueKind != JsonValueKind.Object || !rootEl.TryGetProperty("objects", out var objs) || objs.ValueKind != JsonValueKind.Array)
            throw new ContentException(displayName, "", "a scene file needs an \"objects\" array");
        // Any other top-level name is refused, so a misspelt or misplaced property shows up as an
        // error instead of being silently ignored.
        foreach (var p in rootEl.EnumerateObject())
            if (p.Name != "objects") throw new ContentException(displayName, p.Name, "unknown property");
        var roots = new List<SceneObject>();
        int i = 0;
        foreach (var el in objs.EnumerateArray())
        {
            roots.Add(ctx.ReadObject(el, null, $"objects[{i}]"));
            i++;
        }
        // This waits until all roots are read, because a path in the first object may name the
        // last one.
        ctx.ResolveFixups(roots);
        return roots;
    }

    sealed class Context
    {
        readonly DataFile _data;
        readonly bool _isTemplate;
        /// <summary>
        /// Object references still to be filled in: the place to name in an error, the path, the
        /// declared type of the target, and the action that stores the result in a field, property,
        /// array slot or list slot. The list belongs to one file, since each load has its own
        /// Context.
        /// </summary>
        readonly List<(string where, string path, Type type, Action<object?> set)> _fixups = new();

        public Context(string file, bool isTemplate) { _data = new DataFile(file); _isTemplate = isTemplate; }

        ContentException Error(string where, string message) => _data.Error(where, message);

        /// <summary>
        /// Builds one node and, through "children", everything below it. Properties take effect in
        /// the order in which the file lists them, so an override can only reach children and
        /// components that come from the template or from a property listed earlier in the same
        /// node.
        /// </summary>
        public SceneObject ReadObject(JsonElement el, SceneObject? parent, string where)
        {
            if (el.ValueKind != JsonValueKind.Object) throw Error(where, "an object node must be a JSON object");
            SceneObject o;
            if (el.TryGetProperty("template", out var tpl))
            {
                if (tpl.ValueKind != JsonValueKind.String) throw Error(where + ".template", "must be a resource path");
                var t = Engine.Current.Templates.Get(tpl.GetString()!) ?? throw Error(where + ".template", $"no template '{tpl.GetString()}'");
                // The node gets its own copy, so the changes made below do not touch the template
                // that other nodes start from. The copy is made before any property is read, which
                // lets the node's own values replace the template's.
                o = ObjectCopier.Copy(t);
            }
            else
            {
                // Only a node built from nothing must have a name; a node with a template may
                // leave it out.
                if (!el.TryGetProperty("name", out _)) throw Error(where, "an object needs a \"name\"");
                o = new SceneObject();
            }
            // The object joins its parent before its properties are read, so its components and
            // children are added to an object that already has its place in the tree.
            if (parent is not null) SceneTree.Attach(o, parent);

            foreach (var p in el.EnumerateObject())
            {
                var w = Join(where, p.Name);
                switch (p.Name)
                {
                    case "template": break;
                    case "name": o.Name = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw Error(w, "must be a string"); break;
                    case "active": o._activeSelf = ReadBool(p.Value, w); break;
                    case "position": o.LocalPosition = ReadVector3(p.Value, w, 0); break;
                    case "rotation": o.LocalEulerAngles = ReadVector3(p.Value, w, 0); break;
                    // Scale passes 1 for a missing z where position and rotation pass 0, as a
                    // scale of 0 would flatten the object.
                    case "scale": o.LocalScale = ReadVector3(p.Value, w, 1); break;
                    // The present rect is handed in so that a node based on a template changes
                    // just the members it names and keeps the others.
                    case "rect": o.Rect = ReadRect(p.Value, w, o.Rect); break;
                    case "components":
                        int ci = 0;
                        foreach (var c in ReadArray(p.Value, w)) { ReadComponent(o, c, $"{w}[{ci}]"); ci++; }
                        break;
                    case "children":
                        int chi = 0;
                        foreach (var c in ReadArray(p.Value, w)) { ReadObject(c, o, $"{w}[{chi}]"); chi++; }
                        break;
                    case "overrides":
                        int oi = 0;
                        foreach (var c in ReadArray(p.Value, w)) { ReadOverride(o, c, $"{w}[{oi}]"); oi++; }
                        break;
                    default: throw Error(w, "unknown property of an object");
                }
            }
            return o;
        }

        void ReadOverride(SceneObject root, JsonElement el, string where)
        {
            if (el.ValueKind != JsonValueKind.Object) throw Error(where, "an override must be a JSON object");
            var path = el.TryGetProperty("path", out var pe) && pe.ValueKind == JsonValueKind.String ? pe.GetString()! : "";
            // An absent, empty or "." path means the node itself; any other path is searched from
            // that node, not from the top of the file.
            var target = path is "" or "." ? root : root.FindChild(path) ?? throw Error(where + ".path", $"no object at '{path}'");
            if (!el.TryGetProperty("type", out var te) || te.ValueKind != JsonValueKind.String || te.GetString() is not { } typeName)
                throw Error(where, "an override needs the \"type\" of the component it changes");
            var type = ComponentTypes.Find(typeName) ?? throw Error(where + ".type", $"unknown component '{typeName}'");
            // An override changes a component that is already there; it does not add one, so a
            // missing component is an error.
            var comp = target.GetComponent(type) ?? throw Error(where + ".type", $"'{target.Name}' has no {typeName}");
            if (el.TryGetProperty("enabled", out var en)) comp.Enabled = ReadBool(en, where + ".enabled");
            // The three names skipped here were handled above; without the skip, SetFields would
            // try to find members with those names on the component.
            SetFields(comp, el, where, "path", "type", "enabled");
        }

        void ReadComponent(SceneObject o, JsonElement el, string where)
        {
            if (el.ValueKind != JsonValueKind.Object) throw Error(where, "a component must be a JSON object");
            if (!el.TryGetProperty("type", out var te) || te.ValueKind != JsonValueKind.String)
                throw Error(where, "a component needs a \"type\"");
            var typeName = te.GetString()!;
            var type = ComponentTypes.Find(typeName) ?? throw Error(where + ".type", $"unknown component '{typeName}'");
            // A component is enabled unless the file says otherwise. The value is read before the
            // component is made because AddComponent takes it as an argument.
            bool enabled = !el.TryGetProperty("enabled", out var en) || ReadBool(en, where + ".enabled");
            var c = SceneTree.AddComponent(o, ComponentKind.Of(type), enabled);
            SetFields(c, el, where, "type", "enabled");
        }

        /// <summary>
        /// Sets the members that the JSON object names and leaves the rest as they are. A field is
        /// tried first, whether public or not, then a public property that can be written; names
        /// must match exactly, including case. It serves components, overrides and the nested
        /// records made in Convert alike.
        /// </summary>
        void SetFields(object target, JsonElement el, string where, params string[] skip)
        {
            var type = target.GetType();
            foreach (var p in el.EnumerateObject())
            {
                if (Array.IndexOf(skip, p.Name) >= 0) continue;
                var w = Join(where, p.Name);
                var f = FindField(type, p.Name);
                if (f is not null)
                {
                    var fi = f;
                    Assign(fi.FieldType, p.Value, w, v => fi.SetValue(target, v));
                    continue;
                }
                var prop = type.GetProperty(p.Name, BindingFlags.Instance | BindingFlags.Public);
                if (prop is { CanWrite: true })
                {
                    Assign(prop.PropertyType, p.Value, w, v => prop.SetValue(target, v));
                    continue;
                }
                // An unknown name is an error, so a misspelt field cannot quietly leave its
                // default in place.
                throw Error(w, $"{type.Name} has no field '{p.Name}'");
            }
        }

        static FieldInfo? FindField(Type t, string name)
        {
            // The walk goes class by class because reflection does not return the private fields
            // of a base class when asked on the derived one. The most derived match wins, and
            // read-only fields are passed over.
            for (var x = t; x is not null && x != typeof(object); x = x.BaseType)
            {
                var f = x.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                if (f is not null && !f.IsInitOnly) return f;
            }
            return null;
        }

        /// <summary>Converts a value and hands it to <paramref name="set"/>, at once or once object paths are known.</summary>
        void Assign(Type t, JsonElement v, string where, Action<object?> set)
        {
            // Scene objects and components are references, so their value is a path, a template or
            // null. Null and templates are settled at once; a path has to wait for the whole tree.
            if (typeof(RuntimeObject).IsAssignableFrom(t))
            {
                if (v.ValueKind == JsonValueKind.Null) { set(null); return; }
                if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("template", out var tp) && typeof(SceneObject).IsAssignableFrom(t))
                {
                    var tname = tp.ValueKind == JsonValueKind.String ? tp.GetString()! : throw Error(where, "a template is named by its resource path");
                    set(Engine.Current.Templates.Get(tname) ?? throw Error(where, $"no template '{tname}'"));
                    return;
                }
                if (v.ValueKind != JsonValueKind.String) throw Error(where, "must be the path of an object");
                // The path is not checked yet; a wrong one is reported by ResolveFixups, with the
                // place saved here.
                _fixups.Add((where, v.GetString()!, t, set));
                return;
            }
            if (t.IsArray)
            {
                var et = t.GetElementType()!;
                var items = ReadArray(v, where).ToList();
                var arr = Array.CreateInstance(et, items.Count);
                for (int i = 0; i < items.Count; i++)
                {
                    // Each closure needs its own index. The loop variable is shared, so with three
                    // items a queued reference that runs after the loop would see 3 and miss the
                    // array. The array itself can be handed over before its slots are filled, as
                    // the closures keep hold of the same instance.
                    int idx = i;
                    Assign(et, items[i], $"{where}[{i}]", x => arr.SetValue(x, idx));
                }
                set(arr);
                return;
            }
            // Lists are matched as exactly List<T>; a field declared as another collection type
            // goes on to Convert.
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                var et = t.GetGenericArguments()[0];
                var items = ReadArray(v, where).ToList();
                var list = (IList)Activator.CreateInstance(t)!;
                for (int i = 0; i < items.Count; i++)
                {
                    int idx = i;
                    // A placeholder makes the slot exist, because list[idx] can only replace an
                    // entry and a path may be resolved much later. Value types need a default
                    // instance here, as a list of int, for example, refuses null.
                    list.Add(et.IsValueType ? Activator.CreateInstance(et) : null);
                    Assign(et, items[i], $"{where}[{i}]", x => list[idx] = x);
                }
                set(list);
                return;
            }
            set(Convert(t, v, where));
        }

        object? Convert(Type t, JsonElement v, string where)
        {
            try
            {
                // A nullable type takes null or whatever its underlying type takes, so "int?"
                // accepts both null and 5.
                var u = Nullable.GetUnderlyingType(t);
                if (u is not null) return v.ValueKind == JsonValueKind.Null ? null : Convert(u, v, where);
                if (t == typeof(string)) return v.ValueKind switch
                {
                    JsonValueKind.Null => null,
                    JsonValueKind.String => v.GetString(),
                    _ => throw Error(where, "must be a string"),
                };
                if (t == typeof(bool)) return ReadBool(v, where);
                // The JSON getters throw when the kind or range does not fit: 3.5 or "3" for an
                // int ends in the catch below, which adds the place in the file.
                if (t == typeof(int)) return v.GetInt32();
                if (t == typeof(long)) return v.GetInt64();
                if (t == typeof(float)) return v.GetSingle();
                if (t == typeof(double)) return v.GetDouble();
                if (t.IsEnum) return ReadEnum(t, v, where);
                if (t == typeof(Vector2)) return _data.ReadVector2(v, where);
                if (t == typeof(Vector3)) return ReadVector3(v, where, 0);
                if (t == typeof(Vector4)) return _data.ReadVector4(v, where);
                if (t == typeof(Rgba)) return _data.ReadColor(v, where);
                if (Assets.IsAssetType(t))
                {
                    if (v.ValueKind == JsonValueKind.Null) return null;
                    var name = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Error(where, "must be an asset name");
                    // Resolvers are looked up from the declared type towards its base types, and
                    // the first type that has one decides. An unknown name there is an error for
                    // this file and is not tried on a base type, unlike an asset file that cannot
                    // be used, which leaves the value null.
                    for (var x = t; x is not null; x = x.BaseType)
                    {
                        object? asset;
                        // An asset file that cannot be used is reported once and left out; this file still loads.
                        try { if (!Assets.TryResolve(x, name, out asset)) continue; }
                        catch (ContentException e)
                        {
                            Engine.Current.ContentFaults.Report(e);
                            return null;
                        }
                        return asset ?? throw Error(where, $"no {t.Name} named '{name}'");
                    }
                }
                if (v.ValueKind == JsonValueKind.Object && (t.IsValueType || t.IsDefined(typeof(ContentRecordAttribute), false)))
                {
                    // The new value stays boxed as an object, so for a struct SetFields writes
                    // into this very box and the caller gets the filled one. Members that the file
                    // does not name keep what the constructor gave them.
                    var obj = Activator.CreateInstance(t)!;
                    SetFields(obj, v, where);
                    return obj;
                }
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException)
            {
                throw Error(where, $"is not a {t.Name} ({e.Message})");
            }
            throw Error(where, $"fields of type {t.Name} cannot be set from a data file");
        }

        object ReadEnum(Type t, JsonElement v, string where)
        {
            // A number is converted directly to the enumeration, whether or not a name exists for
            // it; a string must match in case.
            if (v.ValueKind == JsonValueKind.Number) return Enum.ToObject(t, v.GetInt32());
            if (v.ValueKind != JsonValueKind.String) throw Error(where, $"must be one of {string.Join(", ", Enum.GetNames(t))}");
            var s = v.GetString()!;
            if (Enum.TryParse(t, s, false, out var r)) return r!;
            throw Error(where, $"'{s}' is not one of {string.Join(", ", Enum.GetNames(t))}");
        }

        bool ReadBool(JsonElement v, string where) => _data.ReadBool(v, where);

        JsonElement.ArrayEnumerator ReadArray(JsonElement v, string where) => _data.ReadArray(v, where);

        Vector3 ReadVector3(JsonElement v, string where, float missingZ) => _data.ReadVector3(v, where, missingZ);

        RectBox ReadRect(JsonElement v, string where, RectBox? existing)
        {
            if (v.ValueKind != JsonValueKind.Object) throw Error(where, "must be an object");
            // An existing box is changed in place and returned; a new one is made only when the
            // object has none.
            var r = existing ?? new RectBox();
            foreach (var p in v.EnumerateObject())
            {
                var w = Join(where, p.Name);
                switch (p.Name)
                {
                    case "size": r.Size = _data.ReadVector2(p.Value, w); break;
                    case "pivot": r.Pivot = _data.ReadVector2(p.Value, w); break;
                    case "anchorMin": r.AnchorMin = _data.ReadVector2(p.Value, w); break;
                    case "anchorMax": r.AnchorMax = _data.ReadVector2(p.Value, w); break;
                    case "stretch":
                        // Anchors from (0, 0) to (1, 1) span the whole parent. Members apply in
                        // file order, so an "anchorMin" listed after "stretch" replaces the one
                        // set here, and a false "stretch" changes nothing.
                        if (ReadBool(p.Value, w)) { r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; }
                        break;
                    default: throw Error(w, "unknown property of a rect (size, pivot, anchorMin, anchorMax, stretch)");
                }
            }
            return r;
        }

        /// <summary>
        /// Runs the queued assignments once the tree is complete. The declared type decides what is
        /// stored: for "Canvas/Logo", a SceneObject or RuntimeObject field gets the object Logo,
        /// and a field of a component type gets that component of Logo. A missing object or
        /// component ends the load.
        /// </summary>
        public void ResolveFixups(IReadOnlyList<SceneObject> roots)
        {
            foreach (var (where, path, type, set) in _fixups)
            {
                var obj = FindPath(roots, path) ?? throw Error(where, $"no object at path '{path}'");
                if (type == typeof(SceneObject) || type == typeof(RuntimeObject)) { set(obj); continue; }
                var comp = obj.GetComponent(type) ?? throw Error(where, $"'{path}' has no {type.Name}");
                set(comp);
            }
        }

        SceneObject? FindPath(IReadOnlyList<SceneObject> roots, string path)
        {
            // A template has a single top whose name is not part of the path, so "./Logo" and
            // "Logo" both mean its child Logo.
            if (_isTemplate)
            {
                var root = roots[0];
                if (path is "." or "") return root;
                return root.FindChild(path.StartsWith("./", StringComparison.Ordinal) ? path[2..] : path);
            }
            // In a scene the first part names a root: "Canvas/Logo" has its slash at 6, giving the
            // root "Canvas" and the rest "Logo", while "Canvas" alone is the root itself. When
            // roots share a name, the first in the file is used and the others are not searched.
            var slash = path.IndexOf('/');
            var top = slash < 0 ? path : path[..slash];
            foreach (var r in roots)
                if (r.Name == top) return slash < 0 ? r : r.FindChild(path[(slash + 1)..]);
            return null;
        }

        static string Join(string where, string name) => DataFile.Join(where, name);
    }
}
