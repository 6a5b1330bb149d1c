using System.Collections;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Time;

namespace Knockabout.Engine.Scene;

public abstract partial class Behaviour
{
    /// <summary>
    /// Starts a timed routine. It runs its first part now, then once per frame after
    /// <c>Update</c>. It stops when the behaviour's object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Routine not started: '{Name}' ({GetType().Name}) is inactive.");
            var dead = new Routine(this, body);
            dead.Stop();
            return dead;
        }
        var routine = new Routine(this, body);
        Runtime.AddRoutine(routine);
        routine.Step(Runtime.Clock);
        return routine;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();
}
