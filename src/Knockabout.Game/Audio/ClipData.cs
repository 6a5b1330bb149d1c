using Knockabout.Engine.Audio;

namespace Knockabout.Game.Audio;

/// <summary>One row of the sound table: a sound's name and its clip.</summary>
public sealed record ClipData(ClipType clipType, AudioClip audioClip);
