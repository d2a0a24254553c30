namespace Tapaleta.Platform;

/// <summary>A sound file of the content folder; the desktop decodes and plays it.</summary>
public sealed record AudioClip(string Path, string FullPath);
