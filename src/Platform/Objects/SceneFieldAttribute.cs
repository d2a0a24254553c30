namespace Tapaleta.Platform;

/// <summary>Marks a non-public field that a scene file may assign. Public fields are assignable anyway.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute { }
