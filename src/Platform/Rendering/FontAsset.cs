namespace Tapaleta.Platform;

/// <summary>A font file of the content folder; the desktop loads the glyphs.</summary>
public sealed record FontAsset(string Path, string FullPath);
