namespace Tapaleta.Platform;

public enum AnimatedProperty { Position, Scale, Rotation, Color, Active }

public enum Easing { Linear, Smooth }

/// <summary>One keyframe: a time in seconds and the property's value (1 to 4 numbers).</summary>
public readonly record struct Keyframe(float Time, float[] Value);

/// <summary>Keyframes of one property of one object, named by a path relative to the player's object.</summary>
public sealed record AnimationTrack(string Path, AnimatedProperty Property, Keyframe[] Keys, Easing Easing);

/// <summary>A named state of an animation player: tracks over a duration, once or looping.</summary>
public sealed record AnimationClip(float Duration, bool Loop, AnimationTrack[] Tracks);
