namespace Knockabout.Engine.Audio;

/// <summary>
/// One call the audio system made: the frame and the real time of the current runtime's clock, the
/// voice, and for <see cref="AudioEventKind.Play"/> the clip and its settings (for volume and pitch
/// changes, <see cref="Volume"/> or <see cref="Pitch"/> carries the new value).
/// </summary>
public sealed record AudioEvent(int Frame, float Time, AudioEventKind Kind, int Voice, AudioClip? Clip, float Volume, float Pitch, bool Loop, bool OneShot)
{
    public string? ClipName => Clip?.Name;
}
