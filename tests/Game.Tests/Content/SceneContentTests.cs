/*
 * Checks each listed scene twice: once that its blueprint loads, once that it runs its first frame
 * cleanly. The second check goes through SceneRun, then collects logged errors and null references
 * into one Faults list and asserts only at the end, so a failing scene reports its problems
 * together.
 */
using System.Reflection;
using Tapaleta.Platform;
using Tapaleta.Platform.Content;

namespace Tapaleta.Game.Tests.Content;

/// <summary>Every scene of the real list loads, starts alone without a fault and has its references assigned.</summary>
public sealed class SceneContentTests
{
    private static readonly Type[] ReferenceTypes = [typeof(GameObject), typeof(ObjectTemplate), typeof(AudioClip)];

    public static TheoryData<int, string> Scenes() => ContentFolder.Scenes();

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Scene_loads(int buildIndex, string scene)
    {
        var error = Record.Exception(() => ContentFolder.Content.Load(buildIndex));
        Assert.True(error is null, $"{scene}: {error?.Message}");
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Scene_starts_without_errors_and_with_every_reference_assigned(int buildIndex, string scene)
    {
        using var run = new SceneRun(buildIndex);
        var faults = new Faults(scene);
        foreach (var line in run.Log.Lines(LogLevel.Error)) faults.Add($"logged error: {line}");
        // Components reach this check in two ways: a ButtonAction is judged by its Target alone,
        // while the field scan covers just components from the assembly that holds GameComponents.
        foreach (var component in run.Objects.SelectMany(o => o.Components))
        {
            if (component is ButtonAction button)
                faults.Check(button.Target is not null, $"{component} has no target");
            else if (component.GetType().Assembly == typeof(GameComponents).Assembly)
                foreach (var field in ReferenceFields(component.GetType()).Where(f => f.GetValue(component) is null))
                    faults.Add($"{component} has no {field.FieldType.Name} in '{field.Name}'");
        }
        faults.AssertNone();
    }

    /// <summary>Scene-assignable fields (public, or marked [SceneField]) that hold objects, templates or clips.</summary>
    private static IEnumerable<FieldInfo> ReferenceFields(Type type)
    {
        // Reflection on a derived type does not return private fields of its base types, so the
        // loop asks each level for its own declared fields and stops before Component.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if ((f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute))) && ReferenceTypes.Contains(f.FieldType)) yield return f;
    }
}
