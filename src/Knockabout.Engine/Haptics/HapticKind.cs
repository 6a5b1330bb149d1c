namespace Knockabout.Engine.Haptics;

/// <summary>The short vibrations a phone's haptics engine offers.</summary>
public enum HapticKind
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
}
