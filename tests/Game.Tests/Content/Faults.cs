namespace Tapaleta.Game.Tests.Content;

/// <summary>Collects every fault a content check finds, so one run names all of them, not just the first.</summary>
public sealed class Faults(string scene)
{
    private readonly List<string> _lines = new();

    public void Add(string fault) => _lines.Add($"{scene}: {fault}");

    public void Check(bool ok, string fault)
    {
        if (!ok) Add(fault);
    }

    public void AssertNone() => Assert.True(_lines.Count == 0, string.Join(Environment.NewLine, _lines));
}
