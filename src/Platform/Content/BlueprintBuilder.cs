/*
 * Builds one scene from its plan, with each value converted and each name looked up beforehand, so
 * that a fault ends the build with an error carrying the place it came from. Build hands the
 * plan's strings to the media check, then makes each template as a set of its own, then the
 * scene's objects, which may refer to those templates. BuildSet flattens a set into a numbered
 * list, makes bare blueprints, joins them to their children, fills in components through Convert,
 * and checks buttons last. References between objects become positions in that list, so its order
 * must not change once numbered. The field cache is shared by all builders and guarded by a lock.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Tapaleta.Platform.Content;

/// <summary>
/// Turns object plans into blueprints: finds component classes, converts every field to its type and
/// checks every reference (objects, templates, sprites, clips, fonts) now, at load.
/// </summary>
internal sealed class BlueprintBuilder(ComponentRegistry registry, ArtLibrary art, string contentRoot, Func<string, string> display)
{
    /// <summary>
    /// Shared by builders on any thread, so it is touched only under the lock in SceneFields. The
    /// inner maps are handed out as they are, not copied: callers must only read them.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> FieldCache = new();
    private readonly MediaFiles _media = new(contentRoot, display);

    public SceneBlueprint Build(string name, ScenePlan plan)
    {
        // Goes first, so the checker knows the names before FileRef asks it for the fault of a
        // single file.
        _media.StartChecking(MediaNamed(plan));
        var templates = new Dictionary<string, ObjectTemplate>();
        // Each template is a set with one root, so its links count from that root at 0 and cannot
        // reach objects of the scene or of another template. The dictionary is still filling here,
        // which is why allowTemplates is false.
        foreach (var (tname, t) in plan.Templates)
            templates[tname] = new ObjectTemplate(tname, BuildSet([t], templates, allowTemplates: false)[0]);
        return new SceneBlueprint(name, BuildSet(plan.Objects, templates, allowTemplates: true));
    }

    /// <summary>Every string a component field holds (alone or in a list): the scene's files among them.</summary>
    private static IEnumerable<string> MediaNamed(ScenePlan plan)
    {
        // Field types are not looked at here, so captions and sprite references come along with
        // file names. Strings inside a JSON object, such as animation states, or in a list within
        // a list are not visited. The stack makes the order differ from the document's, so nothing
        // may depend on it.
        var pending = new Stack<ObjectPlan>(plan.Objects.Concat(plan.Templates.Values));
        while (pending.TryPop(out var o))
        {
            foreach (var child in o.Children) pending.Push(child);
            foreach (var c in o.Components)
                foreach (var field in c.Fields.Values)
                {
                    var v = field.Value;
                    if (v.ValueKind == JsonValueKind.String) yield return v.GetString()!;
                    else if (v.ValueKind == JsonValueKind.Array)
                        foreach (var item in v.EnumerateArray())
                            if (item.ValueKind == JsonValueKind.String) yield return item.GetString()!;
                }
        }
    }

    /// <summary>
    /// Makes one closed set of objects and returns the blueprints of its roots, in the order given.
    /// Names and links are resolved inside this set alone.
    /// </summary>
    private List<ObjectBlueprint> BuildSet(List<ObjectPlan> roots, Dictionary<string, ObjectTemplate> templates, bool allowTemplates)
    {
        // Parents come before their children, depth first. A root A with children B and C, where B
        // has a child D, gives A 0, A/B 1, A/B/D 2, A/C 3; an ObjectLink holds these numbers.
        var order = new List<(ObjectPlan Plan, string Path)>();
        foreach (var r in roots) Walk(r, r.Name, order);
        // Must come before the index is made: ToDictionary would throw on a repeated path with an
        // error that names no place. The second object of the pair is the one reported.
        var duplicates = order.GroupBy(o => o.Path).FirstOrDefault(g => g.Count() > 1);
        if (duplicates is not null)
            throw duplicates.Skip(1).First().Plan.Origin.Then(".name").Error($"two objects at the path '{duplicates.Key}'");
        var index = order.Select((o, i) => (o.Path, i)).ToDictionary(x => x.Path, x => x.i);
        var byName = order.Select((o, i) => (o.Plan.Name, i)).GroupBy(x => x.Name).ToDictionary(g => g.Key, g => g.Select(x => x.i).ToList());

        // All blueprints exist before any is joined to another, so the next loop finds every child
        // in the dictionary whatever its depth.
        var made = new Dictionary<ObjectPlan, ObjectBlueprint>();
        foreach (var (plan, _) in order)
            made[plan] = new ObjectBlueprint
            {
                Name = plan.Name, Active = plan.Active, Position = plan.Position, Scale = plan.Scale,
                Rotation = plan.Rotation, Order = plan.Order,
            };
        foreach (var (plan, _) in order)
            foreach (var child in plan.Children) made[plan].Children.Add(made[child]);

        var context = new Context(order, index, byName, templates, allowTemplates);
        foreach (var (plan, _) in order)
            foreach (var c in plan.Components) made[plan].Components.Add(BuildComponent(c, context));
        // Runs once all components are converted, so a bad field anywhere in the set is reported
        // before a button's wiring. Convert accepts a null target, as for any reference field; it
        // is refused here.
        foreach (var (plan, _) in order)
            foreach (var c in plan.Components.Where(c => c.Type is nameof(ButtonAction) or nameof(HoldButton))) CheckButton(c, context);
        return roots.Select(r => made[r]).ToList();
    }

    /// <summary>
    /// Adds the object before going down, which gives the parent-first numbering. A root's path is
    /// its bare name; below it, names are joined with '/'.
    /// </summary>
    private static void Walk(ObjectPlan plan, string path, List<(ObjectPlan, string)> into)
    {
        into.Add((plan, path));
        foreach (var c in plan.Children) Walk(c, path + "/" + c.Name, into);
    }

    /// <summary>
    /// The lookups of one set. Index and ByName both hold positions in Order; ByName keeps a list,
    /// because a name may occur under several parents and Link has to tell one match from many.
    /// </summary>
    private sealed record Context(
        List<(ObjectPlan Plan, string Path)> Order,
        Dictionary<string, int> Index,
        Dictionary<string, List<int>> ByName,
        Dictionary<string, ObjectTemplate> Templates,
        bool AllowTemplates);

    private ComponentBlueprint BuildComponent(ComponentPlan plan, Context context)
    {
        var type = registry.Find(plan.Type) ?? throw plan.Origin.Then(".type").Error($"unknown component '{plan.Type}'");
        var fields = SceneFields(type);
        var assignments = new List<FieldAssignment>();
        foreach (var (name, value) in plan.Fields)
        {
            if (!fields.TryGetValue(name, out var field))
                throw value.Origin.Error($"{type.Name} has no scene field '{name}'");
            // The assignment pairs the reflected field with a ready value, so names and JSON need
            // not be looked at again when it is applied.
            assignments.Add(new FieldAssignment(field, Convert(field.FieldType, value.Value, value.Origin, context)));
        }
        return new ComponentBlueprint(type, assignments);
    }

    /// <summary>Public instance fields and fields marked [SceneField], by their exact names.</summary>
    internal static Dictionary<string, FieldInfo> SceneFields(Type type)
    {
        // Held while the map is built too, since a Dictionary must not be read while another
        // thread writes to it.
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
            // Goes level by level, because reflection on a derived type leaves out the private
            // fields of its bases. The most derived level comes first, so its field wins over a
            // base field of the same name.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if ((f.IsPublic || f.GetCustomAttribute<SceneFieldAttribute>() is not null) && !map.ContainsKey(f.Name))
                        map[f.Name] = f;
            FieldCache[type] = map;
            return map;
        }
    }

    /// <summary>
    /// Gives the value for one field, boxed, or throws at the origin given. The tests go by the
    /// field's exact type, and each branch returns or throws.
    /// </summary>
    private object? Convert(Type type, JsonElement v, Origin o, Context context)
    {
        // An int? field is read as an int; whether null is allowed is decided from the declared
        // type just below.
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) is not null) return null;
            throw o.Error($"expected {Describe(type)}, got null");
        }
        // JsonElement throws InvalidOperationException when asked for another kind than it holds.
        // The animation readers lean on this, for a "tracks" that is no list or a "path" that is a
        // number, and the catch turns it into an error at this field.
        try
        {
            if (underlying == typeof(bool)) return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Expected(o, "true or false", v);
            // TryGetInt32 fails for 2.5 and also for 3000000000, which is beyond an int; both get
            // the same message.
            if (underlying == typeof(int)) return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Expected(o, "a whole number", v);
            if (underlying == typeof(float)) return v.ValueKind == JsonValueKind.Number ? Finite(v, o) : throw Expected(o, "a number", v);
            if (underlying == typeof(string)) return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Expected(o, "a string", v);
            if (underlying.IsEnum)
            {
                // TryParse also takes numbers written as text, so "99" would pass without
                // IsDefined, which refuses values the enum does not declare.
                if (v.ValueKind == JsonValueKind.String && Enum.TryParse(underlying, v.GetString(), ignoreCase: true, out var e) && Enum.IsDefined(underlying, e!))
                    return e;
                throw o.Error($"expected one of {string.Join(", ", Enum.GetNames(underlying).Select(n => n.ToLowerInvariant()))}");
            }
            if (underlying == typeof(Rgba)) return ToColor(v, o);
            if (underlying == typeof(Vec2)) { var f = Floats(v, o, 2, 2); return new Vec2(f[0], f[1]); }
            // With two numbers z is 0: [3, 4] becomes (3, 4, 0).
            if (underlying == typeof(Vec3)) { var f = Floats(v, o, 2, 3); return new Vec3(f[0], f[1], f.Length > 2 ? f[2] : 0f); }
            // The result is an ObjectLink and not a GameObject: whoever applies the assignment
            // must turn the position into an object.
            if (underlying == typeof(GameObject)) return Link(v, o, context);
            if (underlying == typeof(ObjectTemplate)) return Template(v, o, context);
            if (underlying == typeof(Sprite)) return SpriteRef(v, o);
            if (underlying == typeof(Sprite[])) return SpriteList(v, o);
            if (underlying == typeof(AudioClip)) { var p = FileRef(v, o, ".wav", ".ogg"); return new AudioClip(p, Path.Combine(contentRoot, p)); }
            if (underlying == typeof(FontAsset)) { var p = FileRef(v, o, ".ttf", ".otf"); return new FontAsset(p, Path.Combine(contentRoot, p)); }
            if (underlying == typeof(Dictionary<string, AnimationClip>)) return AnimationStates(v, o);
        }
        catch (InvalidOperationException e) { throw o.Error(e.Message); }
        // Reached for a field type that no branch above handles. A null for such a field, if it is
        // a reference type, has already been accepted.
        throw o.Error("this field cannot be set from a scene");
    }

    /// <summary>What a field of a value type takes, in the words of the rest of the error lines.</summary>
    private static string Describe(Type t) => t switch
    {
        _ when t == typeof(bool) => "true or false",
        _ when t == typeof(int) => "a whole number",
        _ when t == typeof(float) => "a number",
        _ when t == typeof(Vec2) => "a list of 2 numbers",
        _ when t == typeof(Vec3) => "a list of 2 or 3 numbers",
        _ when t == typeof(Rgba) => "a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]",
        _ when t.IsEnum => "one of " + string.Join(", ", Enum.GetNames(t).Select(n => n.ToLowerInvariant())),
        _ => "a value",
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw within a
    /// conditional expression.
    /// </summary>
    private static ContentException Expected(Origin o, string what, JsonElement v) => o.Error($"expected {what}, got {Show(v)}");

    /// <summary>
    /// Lists and objects are named by kind only, to keep the error to one short line; numbers,
    /// booleans and null appear as written.
    /// </summary>
    private static string Show(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"\"{v.GetString()}\"",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => v.GetRawText(),
    };

    private static Rgba ToColor(JsonElement v, Origin o)
    {
        // A string that is no hex colour falls through to the error at the end, which quotes it.
        if (v.ValueKind == JsonValueKind.String && Rgba.TryParseHex(v.GetString()!, out var c)) return c;
        if (v.ValueKind == JsonValueKind.Array)
        {
            // Three numbers mean an opaque colour: [1, 0, 0] becomes (1, 0, 0, 1).
            var f = Floats(v, o, 3, 4);
            return new Rgba(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        }
        throw Expected(o, "a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a]", v);
    }

    /// <summary>A number as a float; 1e39 would read as infinity.</summary>
    private static float Finite(JsonElement v, Origin o) =>
        v.GetSingle() is var f && float.IsFinite(f) ? f : throw o.Error($"expected an ordinary number, got {v.GetRawText()}, too large to use");

    /// <summary>
    /// Both limits are inclusive. Items are checked before the count, so a list that is too long
    /// and also holds a string is reported for the string.
    /// </summary>
    private static float[] Floats(JsonElement v, Origin o, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected(o, $"a list of {min} to {max} numbers", v);
        var list = new List<float>();
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Expected(o, "numbers in the list", item);
            list.Add(Finite(item, o));
        }
        if (list.Count < min || list.Count > max) throw o.Error($"expected {min} to {max} numbers, got {list.Count}");
        return list.ToArray();
    }

    /// <summary>
    /// Turns a name or path into a position in the set being built. An exact path is tried first,
    /// so a root is found by its bare name even when a deeper object shares it.
    /// </summary>
    private static ObjectLink Link(JsonElement v, Origin o, Context context)
    {
        if (v.ValueKind != JsonValueKind.String) throw Expected(o, "the name or path of an object", v);
        var name = v.GetString()!;
        if (context.Index.TryGetValue(name, out var exact)) return new ObjectLink(exact, name);
        // A bare name works only if a single object has it: "eye" finds "face/eye" and the link
        // takes that full path. Text with a slash is only ever a path.
        if (!name.Contains('/') && context.ByName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return new ObjectLink(list[0], context.Order[list[0]].Path);
            throw o.Error($"{list.Count} objects are named '{name}'; give the path");
        }
        throw o.Error($"no object named '{name}'");
    }

    private static ObjectTemplate Template(JsonElement v, Origin o, Context context)
    {
        if (v.ValueKind != JsonValueKind.String) throw Expected(o, "the name of a template", v);
        // Refused before the lookup, since the dictionary then holds just the templates built so
        // far and the answer would hang on their order.
        if (!context.AllowTemplates) throw o.Error("a template cannot refer to templates");
        return context.Templates.TryGetValue(v.GetString()!, out var t) ? t : throw o.Error($"no template named '{v.GetString()}'");
    }

    private Sprite SpriteRef(JsonElement v, Origin o)
    {
        if (v.ValueKind != JsonValueKind.String) throw Expected(o, "a sprite \"file.svg#id\"", v);
        try { return art.Get(v.GetString()!); }
        catch (ContentException e) { throw o.Error($"{v.GetString()}: {StripFile(e.Message)}"); }
    }

    private Sprite[] SpriteList(JsonElement v, Origin o)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected(o, "a list of sprites \"file.svg#id\"", v);
        // Each item gets its own origin, so an error points at [2] and not at the whole list.
        return v.EnumerateArray().Select((item, i) => SpriteRef(item, o.Then($"[{i}]"))).ToArray();
    }

    /// <summary>
    /// Cuts the leading file name, as SpriteRef puts the full reference in front: "a.svg: no
    /// element with id 'b'" has its colon at 5 and is kept from 7 on. A message without ": " stays
    /// whole.
    /// </summary>
    private static string StripFile(string message)
    {
        int colon = message.IndexOf(": ", StringComparison.Ordinal);
        return colon > 0 ? message[(colon + 2)..] : message;
    }

    /// <summary>
    /// Checks a media path and returns it as written, relative to the content folder; the caller
    /// joins the full path. The checks on the text come before the disk is touched.
    /// </summary>
    private string FileRef(JsonElement v, Origin o, params string[] endings)
    {
        if (v.ValueKind != JsonValueKind.String) throw Expected(o, "a file of the content folder", v);
        var p = v.GetString()!;
        // Splits at both slashes, so "..\x.ogg" is refused on systems where '\' is no separator
        // too. Whole segments are compared: "a..b.ogg" is allowed.
        if (Path.IsPathRooted(p) || p.Split('/', '\\').Contains(".."))
            throw o.Error($"'{p}' must be a path inside the content folder");
        if (!endings.Any(e => p.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
            throw o.Error($"'{p}' is not one of {string.Join(", ", endings)}");
        var full = Path.Combine(contentRoot, p);
        if (!File.Exists(full) && !Directory.Exists(full)) throw o.Error($"file '{display(p)}' not found");
        // The file is there, but the media checker may still have found something wrong with it;
        // its text becomes the error, and null means no fault.
        if (_media.FaultOf(p) is { } fault) throw o.Error(fault);
        return p;
    }

    private static Dictionary<string, AnimationClip> AnimationStates(JsonElement v, Origin o)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Expected(o, "an object of named states", v);
        var states = new Dictionary<string, AnimationClip>();
        foreach (var state in v.EnumerateObject())
        {
            var so = o.Then("." + state.Name);
            var s = state.Value;
            if (s.ValueKind != JsonValueKind.Object) throw Expected(so, "a state with duration and tracks", s);
            // A duration left out stays 0 and so fails the check after the loop. Without "loop"
            // the state runs once, and without "tracks" it has an empty list.
            float duration = 0f; bool loop = false; var tracks = new List<AnimationTrack>();
            foreach (var p in s.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "duration": duration = p.Value.ValueKind == JsonValueKind.Number ? Finite(p.Value, so.Then(".duration")) : throw Expected(so.Then(".duration"), "a number", p.Value); break;
                    case "loop": loop = p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False ? p.Value.GetBoolean() : throw Expected(so.Then(".loop"), "true or false", p.Value); break;
                    case "tracks":
                        int i = 0;
                        foreach (var t in p.Value.EnumerateArray()) tracks.Add(Track(t, so.Then($".tracks[{i++}]")));
                        break;
                    default: throw so.Then("." + p.Name).Error("unknown property (duration, loop, tracks)");
                }
            }
            if (duration <= 0f) throw so.Then(".duration").Error("a state needs a duration above 0");
            states[state.Name] = new AnimationClip(duration, loop, tracks.ToArray());
        }
        return states;
    }

    private static AnimationTrack Track(JsonElement t, Origin o)
    {
        // The property starts as null so that a missing one can be told from the enum's first
        // value; easing falls back to linear.
        string path = ""; AnimatedProperty? property = null; var easing = Easing.Linear; var keys = new List<Keyframe>();
        foreach (var p in t.EnumerateObject())
        {
            switch (p.Name)
            {
                case "path": path = p.Value.GetString() ?? ""; break;
                case "property":
                    property = Enum.TryParse<AnimatedProperty>(p.Value.GetString(), true, out var prop) ? prop
                        : throw o.Then(".property").Error("expected position, scale, rotation, color or active");
                    break;
                case "easing":
                    easing = Enum.TryParse<Easing>(p.Value.GetString(), true, out var e) ? e : throw o.Then(".easing").Error("expected linear or smooth");
                    break;
                case "keys":
                    int i = 0;
                    foreach (var k in p.Value.EnumerateArray())
                    {
                        // The first number is the time and the rest are values, at most four for a
                        // colour. How many are right is checked after the loop, as "keys" may
                        // stand before "property".
                        var f = Floats(k, o.Then($".keys[{i++}]"), 2, 5);
                        keys.Add(new Keyframe(f[0], f[1..]));
                    }
                    break;
                default: throw o.Then("." + p.Name).Error("unknown property (path, property, easing, keys)");
            }
        }
        if (property is null) throw o.Error("a track needs a property");
        if (keys.Count == 0) throw o.Then(".keys").Error("a track needs at least one key [time, values...]");
        // Values per key, without the time: a position key [0.5, 1, 2] has two, a colour key has
        // four, rotation and active have one.
        int width = property switch { AnimatedProperty.Position or AnimatedProperty.Scale => 2, AnimatedProperty.Color => 4, _ => 1 };
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i].Value.Length != width) throw o.Then($".keys[{i}]").Error($"{property.ToString()!.ToLowerInvariant()} keys are [time, {width} value(s)]");
            // Equal times are accepted, only a step back is refused: times 0, 0.5, 0.3 fail at
            // [2].
            if (i > 0 && keys[i].Time < keys[i - 1].Time) throw o.Then($".keys[{i}]").Error("keys must be in time order");
        }
        return new AnimationTrack(path, property.Value, keys.ToArray(), easing);
    }

    /// <summary>
    /// Follows a button's three fields to a real method while loading, so a misspelt name shows up
    /// now and not at the first press.
    /// </summary>
    private void CheckButton(ComponentPlan button, Context context)
    {
        if (!button.Fields.TryGetValue("target", out var target)) throw button.Origin.Error("a button needs a target");
        if (!button.Fields.TryGetValue("component", out var comp) || comp.Value.ValueKind != JsonValueKind.String)
            throw button.Origin.Error("a button needs the component that receives the action");
        if (!button.Fields.TryGetValue("method", out var method) || method.Value.ValueKind != JsonValueKind.String)
            throw button.Origin.Error("a button needs the action method");
        // Resolved by the same rules as the field itself. The context is the button's own set, so
        // a button in a template can only target objects of that template.
        var link = Link(target.Value, target.Origin, context);
        var plan = context.Order[link.Index].Plan;
        var compName = comp.Value.GetString()!;
        // Compares with the type name as the plan writes it, capitals included.
        if (!plan.Components.Any(c => c.Type == compName))
            throw comp.Origin.Error($"'{link.Path}' has no component {compName}");
        var type = registry.Find(compName) ?? throw comp.Origin.Error($"unknown component '{compName}'");
        if (ButtonAction.FindAction(type, method.Value.GetString()!) is null)
            throw method.Origin.Error($"{compName} has no public action '{method.Value.GetString()}' without arguments");
    }
}
