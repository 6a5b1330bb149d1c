using Knockabout.Engine.Diagnostics;

namespace Knockabout.Game.Services;

/// <summary>
/// The revenue queues' send step that both ads managers share: at most one record per destination
/// per period of game time, so a burst of impressions never sends a burst of calls. A record
/// leaves its queue only once sent: while its destination is down it stays first, so the
/// destination gets the records in the order the impressions came.
/// </summary>
public static class PaidEventDispatch
{
    /// <summary>
    /// One frame of the step: counts <paramref name="delay"/> down by <paramref name="deltaTime"/>,
    /// and when it has run out sends the first record of each queue (<paramref name="adType"/> names a
    /// record in the log line).
    /// </summary>
    public static void Step<T>(ref float delay, float period, float deltaTime, Queue<T> firebaseQueue, Queue<T> solarQueue,
        Func<T, bool> toFirebase, Func<T, bool> toSolar, Func<T, string> adType)
    {
        if (delay > 0)
        {
            delay -= deltaTime;
            return;
        }
        delay = period;
        if (firebaseQueue.TryPeek(out var firebase))
        {
            Log.Info("QB >> sending currentPaidEvent Firebase : " + adType(firebase));
            if (toFirebase(firebase))
                firebaseQueue.Dequeue();
        }
        if (solarQueue.TryPeek(out var solar))
        {
            Log.Info("QB >> sending currentPaidEvent Solar : " + adType(solar));
            if (toSolar(solar))
                solarQueue.Dequeue();
        }
    }
}
