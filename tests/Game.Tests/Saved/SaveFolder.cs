namespace Tapaleta.Game.Tests.Saved;

/// <summary>A fresh temporary data folder per test, removed afterwards, with the warnings the game gave.</summary>
public sealed class SaveFolder : IDisposable
{
    public SaveFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "tapaleta-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Data = Path.Combine(Root, "tapaleta");
    }

    public string Root { get; }

    /// <summary>The data folder itself (not created: a new user has none).</summary>
    public string Data { get; }

    public string SaveFile => Path.Combine(Data, Tapaleta.Game.Saved.SaveFile.FileName);

    public List<string> Warnings { get; } = new();

    public void Warn(string line) { lock (Warnings) Warnings.Add(line); }

    public string[] Files() => Directory.Exists(Data) ? Directory.GetFiles(Data).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray() : [];

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
