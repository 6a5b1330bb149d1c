using Knockabout.Engine.Scene;

namespace Knockabout.Game.Characters;

/// <summary>
/// One designer-bound callback: an operation of a target component, by its name, and the call
/// itself. A callback whose target is gone by the time it runs is skipped.
/// </summary>
public sealed record CharacterCallback(Component Target, string Operation, Action Call)
{
    /// <summary>Runs the call unless its target has been destroyed.</summary>
    public void Invoke()
    {
        if (Target.IsAlive)
            Call();
    }

    public override string ToString() => $"{Target.SceneObject.Name}: {Operation}";
}
