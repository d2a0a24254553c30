using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tapaleta.Platform.Content;

// The scene file format, as people write it. Unknown properties are errors; comments and trailing
// commas are allowed. Components are objects whose "type" names a registered component and whose
// other properties are its scene fields.

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed class SceneFileDto
{
    public string? Include { get; set; }
    public Dictionary<string, string>? Params { get; set; }
    public List<ObjectDto>? Objects { get; set; }
    public Dictionary<string, ObjectDto>? Templates { get; set; }
    public List<MergeDto>? Merge { get; set; }
    public List<OverrideDto>? Override { get; set; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed class ObjectDto
{
    public string? Name { get; set; }
    public bool? Active { get; set; }
    public float[]? Position { get; set; }
    public float[]? Scale { get; set; }
    public float? Rotation { get; set; }
    public int? Order { get; set; }
    public List<ObjectDto>? Children { get; set; }
    public List<Dictionary<string, JsonElement>>? Components { get; set; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed class MergeDto
{
    public string? Into { get; set; }
    public List<ObjectDto>? Objects { get; set; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed class OverrideDto
{
    public string? Object { get; set; }
    public string? Component { get; set; }
    public Dictionary<string, JsonElement>? Fields { get; set; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed class SceneListDto
{
    public List<SceneEntryDto>? Scenes { get; set; }
}

[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed class SceneEntryDto
{
    public string? Name { get; set; }
    public string? File { get; set; }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(SceneFileDto))]
[JsonSerializable(typeof(SceneListDto))]
internal sealed partial class ContentJson : JsonSerializerContext { }

/// <summary>Where a piece of content came from, for error lines.</summary>
internal readonly record struct Origin(string File, string Path)
{
    public Origin Then(string segment) => new(File, Path + segment);
    public ContentException Error(string problem) => ContentException.At(File, Path, problem);
}

/// <summary>A field value and where it was written (an override can move it to another file).</summary>
internal readonly record struct FieldPlan(JsonElement Value, Origin Origin);

internal sealed class ComponentPlan
{
    public required string Type { get; init; }
    public required Origin Origin { get; init; }
    public Dictionary<string, FieldPlan> Fields { get; } = new();
}

/// <summary>An object after includes, merges and overrides, ready to become a blueprint.</summary>
internal sealed class ObjectPlan
{
    public required string Name { get; init; }
    public required Origin Origin { get; init; }
    public bool Active { get; init; } = true;
    public Vec3 Position { get; init; }
    public Vec2 Scale { get; init; } = new(1f, 1f);
    public float Rotation { get; init; }
    public int? Order { get; init; }
    public List<ObjectPlan> Children { get; } = new();
    public List<ComponentPlan> Components { get; } = new();
}

internal sealed class ScenePlan
{
    public List<ObjectPlan> Objects { get; } = new();
    public Dictionary<string, ObjectPlan> Templates { get; } = new();
}
