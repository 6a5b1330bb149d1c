namespace Knockabout.Engine.Audio;

/// <summary>How a voice plays: volume 0..1, pitch (1 = as recorded), loop, and whether it is a one-shot.</summary>
public readonly record struct VoiceSettings(float Volume, float Pitch, bool Loop, bool OneShot);
