/*
 * Builds a ScenePlan from a scene file and the chain of files it includes. Each file's text has
 * its parameters filled in, is deserialized into the Dto types, and then acts on the plan returned
 * by its include, or on an empty plan if it has none. The order is fixed: include, own objects and
 * templates, merges, then overrides, so a later step can address what an earlier one added. Each
 * plan node carries an Origin, which lets an error name the file and JSON path where the value was
 * written. The parameters and the include stack are handed down the recursion, not kept in fields.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tapaleta.Platform.Content;

/// <summary>
/// Reads a scene file into plans of its objects: applies "${name}" parameters, the included template,
/// "merge" (objects added under a path of the template) and "override" (fields replaced).
/// Every error names the file and the JSON path.
/// </summary>
internal sealed partial class SceneReader(string contentRoot, string displayRoot)
{
    /// <summary>
    /// A name is a letter followed by letters or digits. Anything else, such as "${my_name}", does
    /// not match and stays in the text as written.
    /// </summary>
    [GeneratedRegex(@"\$\{([A-Za-z][A-Za-z0-9]*)\}")]
    private static partial Regex ParamPattern();

    public string Display(string file) => Path.Combine(displayRoot, file).Replace('\\', '/');

    public ScenePlan Read(string file) => Read(file, new Dictionary<string, string>(), new Stack<string>());

    /// <summary>
    /// The null case is a file holding just the JSON word null. Text with no JSON at all raises
    /// JsonException and takes the catch path.
    /// </summary>
    public T ReadJson<T>(string file, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type, string text)
    {
        try
        {
            return JsonSerializer.Deserialize(text, type) ?? throw ContentException.At(Display(file), "$", "the file is empty");
        }
        catch (JsonException e)
        {
            var where = e.Path ?? "$";
            // JsonException counts lines from zero, so a fault on the first line arrives as 0 and
            // is shown as 1.
            var line = e.LineNumber is long l ? $" (line {l + 1})" : "";
            throw ContentException.At(Display(file), where, JsonWords.Plain(FirstSentence(e.Message), where) + line);
        }
    }

    public string ReadText(string file, long maxBytes = ContentLimits.SceneFileBytes, string kind = "a scene")
    {
        var bytes = ContentFiles.Read(Path.Combine(contentRoot, file), Display(file), maxBytes, kind);
        var text = Encoding.UTF8.GetString(bytes);
        return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text; // a byte-order mark is not part of the JSON
    }

    /// <summary>
    /// Parses the file twice, since its "params" must be known before its text can be filled in.
    /// The first pass leaves unknown placeholders in place and must still be valid JSON, so a
    /// placeholder for one of the file's own parameters has to sit inside a JSON string.
    /// </summary>
    private ScenePlan Read(string file, Dictionary<string, string> inherited, Stack<string> including)
    {
        // A stack enumerates from the newest entry, so Reverse lists the chain from the outermost
        // file inwards.
        if (including.Contains(file)) throw new ContentException($"{Display(file)}: includes itself through {string.Join(" -> ", including.Reverse())}");
        including.Push(file);
        var raw = ReadText(file);
        // Parameters given by the including file fill "${name}" in this file; first peek at our own.
        var own = ReadJson(file, ContentJson.Default.SceneFileDto, Substitute(file, raw, inherited, allowUnknown: true));
        // Works on a copy, leaving the caller's dictionary unchanged. The file's own value wins
        // over an inherited one of the same name: with size=2 inherited, "size": "3" gives 3,
        // while "size": "${size}" was already filled with 2 by the first pass and keeps it.
        var parameters = new Dictionary<string, string>(inherited);
        if (own.Params is not null)
            foreach (var (k, v) in own.Params) parameters[k] = v;
        var dto = ReadJson(file, ContentJson.Default.SceneFileDto, Substitute(file, raw, parameters, allowUnknown: false));

        // A missing include is this file's fault: name this file, not only the one it could not find.
        if (dto.Include is { } outside && !ContentFiles.IsInside(outside))
            throw ContentException.At(Display(file), "$.include", $"'{outside}' must be a path inside the content folder");
        if (dto.Include is { } missing && !File.Exists(Path.Combine(contentRoot, missing)))
            throw ContentException.At(Display(file), "$.include", $"file '{Display(missing)}' not found");
        // The include receives the merged parameters and comes back with its own merges and
        // overrides already applied. Objects below are appended after its objects, while a
        // template of the same name replaces the included one.
        var plan = dto.Include is { } include ? Read(include, parameters, including) : new ScenePlan();
        var origin = new Origin(Display(file), "$");
        if (dto.Objects is not null)
            for (int i = 0; i < dto.Objects.Count; i++)
                plan.Objects.Add(ToPlan(dto.Objects[i], origin.Then($".objects[{i}]")));
        if (dto.Templates is not null)
            foreach (var (name, t) in dto.Templates)
                plan.Templates[name] = ToPlan(t, origin.Then($".templates.{name}"));
        if (dto.Merge is not null)
            for (int i = 0; i < dto.Merge.Count; i++) ApplyMerge(plan, dto.Merge[i], origin.Then($".merge[{i}]"));
        if (dto.Override is not null)
            for (int i = 0; i < dto.Override.Count; i++) ApplyOverride(plan, dto.Override[i], origin.Then($".override[{i}]"));
        including.Pop();
        return plan;
    }

    private string Substitute(string file, string text, Dictionary<string, string> parameters, bool allowUnknown)
    {
        // Long parameters used many times could multiply a small file into gigabytes: the filled-in text has a limit too.
        long length = text.Length;
        return ParamPattern().Replace(text, m =>
        {
            if (parameters.TryGetValue(m.Groups[1].Value, out var v))
            {
                // Escaping keeps a quote or backslash in the value from ending the JSON string
                // around it. No surrounding quotes are added.
                var filled = JsonEncodedText.Encode(v).ToString();
                // Running size of the result in characters: 100 characters with a 4-character
                // placeholder filled by 10 become 106. Checking at each match stops before the
                // whole text is built.
                length += filled.Length - m.Length;
                if (length > ContentLimits.SceneFileBytes)
                    throw new ContentException($"{Display(file)}: larger than {ContentLimits.Megabytes(ContentLimits.SceneFileBytes)} once its parameters are filled in, the most a scene file may be");
                return filled;
            }
            if (allowUnknown) return m.Value;
            // The text here is not yet filled in, so the line matches the file as written.
            int line = text.AsSpan(0, m.Index).Count('\n') + 1;
            throw new ContentException($"{Display(file)}: line {line}: no parameter '{m.Groups[1].Value}' is given");
        });
    }

    /// <summary>
    /// Converts an object and, by recursion, its children. A property that is absent or null takes
    /// its default.
    /// </summary>
    private static ObjectPlan ToPlan(ObjectDto dto, Origin origin)
    {
        if (string.IsNullOrEmpty(dto.Name)) throw origin.Then(".name").Error("every object needs a name");
        // FindPath splits paths at '/', so a name containing one could not be reached.
        if (dto.Name.Contains('/')) throw origin.Then(".name").Error($"object names cannot contain '/': '{dto.Name}'");
        var plan = new ObjectPlan
        {
            Name = dto.Name,
            Origin = origin,
            Active = dto.Active ?? true,
            Position = dto.Position is null ? Vec3.Zero : ToVec3(dto.Position, origin.Then(".position")),
            Scale = dto.Scale is null ? new Vec2(1f, 1f) : ToVec2(dto.Scale, origin.Then(".scale")),
            Rotation = dto.Rotation is { } r ? Finite([r], origin.Then(".rotation"))[0] : 0f,
            Order = dto.Order,
        };
        if (dto.Children is not null)
            for (int i = 0; i < dto.Children.Count; i++) plan.Children.Add(ToPlan(dto.Children[i], origin.Then($".children[{i}]")));
        if (dto.Components is not null)
        {
            for (int i = 0; i < dto.Components.Count; i++)
            {
                var c = dto.Components[i];
                var co = origin.Then($".components[{i}]");
                // The kind is tested before GetString, which throws on a number, object or array.
                if (!c.TryGetValue("type", out var type) || type.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(type.GetString()))
                    throw co.Error("every component needs a \"type\"");
                var component = new ComponentPlan { Type = type.GetString()!, Origin = co };
                // Clone detaches the value from the JSON document it was parsed from, so the plan
                // can outlive it. Field names are not checked here.
                foreach (var (k, v) in c)
                    if (k != "type") component.Fields[k] = new FieldPlan(v.Clone(), co.Then("." + k));
                plan.Components.Add(component);
            }
        }
        return plan;
    }

    /// <summary>1e39 reads as infinity, which would fling the object off every calculation.</summary>
    private static float[] Finite(float[] v, Origin o) =>
        v.All(float.IsFinite) ? v : throw o.Error("holds a number too large to use (it reads as infinity)");

    /// <summary>
    /// Two numbers leave z at 0: [3, 4] becomes (3, 4, 0).
    /// </summary>
    private static Vec3 ToVec3(float[] v, Origin o) => Finite(v, o).Length switch
    {
        2 => new Vec3(v[0], v[1], 0f),
        3 => new Vec3(v[0], v[1], v[2]),
        _ => throw o.Error($"expected [x, y] or [x, y, z], got {v.Length} numbers"),
    };

    /// <summary>
    /// One number scales both axes: [2] becomes (2, 2).
    /// </summary>
    private static Vec2 ToVec2(float[] v, Origin o) => Finite(v, o).Length switch
    {
        1 => new Vec2(v[0], v[0]),
        2 => new Vec2(v[0], v[1]),
        _ => throw o.Error($"expected [x, y], got {v.Length} numbers"),
    };

    /// <summary>
    /// Entries run in file order, so one merge can add to an object that an earlier one brought in.
    /// </summary>
    private static void ApplyMerge(ScenePlan plan, MergeDto merge, Origin origin)
    {
        if (string.IsNullOrEmpty(merge.Into)) throw origin.Then(".into").Error("needs the path of the object to add to");
        var target = FindPath(plan, merge.Into) ?? throw origin.Then(".into").Error($"no object at '{merge.Into}'");
        if (merge.Objects is null) return;
        for (int i = 0; i < merge.Objects.Count; i++)
            target.Children.Add(ToPlan(merge.Objects[i], origin.Then($".objects[{i}]")));
    }

    /// <summary>
    /// Changes the first component of the given type; a second one of that type on the same object
    /// is out of reach. A listed field is replaced whole, or added if absent, and the others stay.
    /// The new Origin makes later errors point at the override.
    /// </summary>
    private static void ApplyOverride(ScenePlan plan, OverrideDto o, Origin origin)
    {
        if (string.IsNullOrEmpty(o.Object)) throw origin.Then(".object").Error("needs the path of an object");
        var target = FindPath(plan, o.Object) ?? throw origin.Then(".object").Error($"no object at '{o.Object}'");
        var comp = target.Components.FirstOrDefault(c => c.Type == o.Component)
            ?? throw origin.Then(".component").Error($"'{o.Object}' has no component '{o.Component}'");
        if (o.Fields is null) return;
        foreach (var (k, v) in o.Fields) comp.Fields[k] = new FieldPlan(v.Clone(), origin.Then(".fields." + k));
    }

    /// <summary>
    /// Takes the first name match at each level and does not backtrack: with two roots named "a",
    /// "a/b" looks only under the first. Templates are not searched. Returns null when a step finds
    /// nothing.
    /// </summary>
    internal static ObjectPlan? FindPath(ScenePlan plan, string path)
    {
        var parts = path.Split('/');
        ObjectPlan? current = plan.Objects.FirstOrDefault(o => o.Name == parts[0]);
        for (int i = 1; current is not null && i < parts.Length; i++)
            current = current.Children.FirstOrDefault(c => c.Name == parts[i]);
        return current;
    }

    /// <summary>
    /// Cuts the path and line details that the serializer appends, as ReadJson reports those
    /// itself: "Bad value. Path: $.a | LineNumber: 3" becomes "Bad value".
    /// </summary>
    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(". Path:", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.');
    }
}
