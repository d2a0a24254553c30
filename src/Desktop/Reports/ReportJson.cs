using System.Text.Json.Serialization;

namespace Tapaleta.Desktop;

/// <summary>
/// The JSON the desktop writes itself (the bench report, the state lines), generated at build time:
/// a build compiled ahead of time has no reflection to find how to write a type. The report's values
/// are typed object, so every type a value can have is listed here.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(Dictionary<string, object>))]
[JsonSerializable(typeof(Dictionary<string, object>[]))]
[JsonSerializable(typeof(StartupTimes))]
[JsonSerializable(typeof(List<QuadRecord>))]
[JsonSerializable(typeof(double[][]))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(bool))]
internal sealed partial class ReportJson : JsonSerializerContext { }
