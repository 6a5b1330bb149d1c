
/*
 * Tags an AudioEvent with the backend call it records; Update has none.
 */
namespace Knockabout.Engine.Audio;

public enum AudioEventKind
{
    Play,
    Stop,
    Pause,
    Resume,
    Volume,
    Pitch,
}
