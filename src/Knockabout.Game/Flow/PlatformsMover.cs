using System.Collections;
using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Engine.Tweening;
using Knockabout.Game.Events;
using Knockabout.Game.Prefs;
using Knockabout.Game.Services;

namespace Knockabout.Game.Flow;

/// <summary>
/// The player's rig: stands at a stage and, when the stage is cleared, travels along the level's
/// path to the next Stop point, 0.7 s a leg, hopping where a Jump point says so. At the Finish
/// point it reports the completion to analytics and raises <c>OnLevelComplete</c> 0.5 s later.
/// While a travel routine is set (also after the Finish, until the next reset) further requests
/// to move are refused with "Already Moving".
/// </summary>
public sealed class PlatformsMover : Behaviour
{
    public const float LegSeconds = 0.7f;
    public const float JumpPower = 1f;
    public const float FinishDelaySeconds = 0.5f;

    /// <summary>The current level's path points; replaced at every load.</summary>
    public List<Transform> path = new();

    /// <summary>Index of the point the rig stands at or travels to.</summary>
    public int currPoint;

    public Routine? _movementRoutine;

    public Sequence? _movementSeq;

    public bool IsMoving => _movementRoutine is not null;

    protected override void OnEnable() => EventManager.Movement.MoveToNextStage.Subscribe(MoveToNextPoint);

    protected override void OnDisable()
    {
        EventManager.Movement.MoveToNextStage.Unsubscribe(MoveToNextPoint);
        // A deactivated rig's routine is stopped by the engine; a stale handle would block every later move.
        StopTravel();
    }

    /// <summary>Listener of <c>Movement.MoveToNextStage</c>: starts the travel to the next stop.</summary>
    public void MoveToNextPoint()
    {
        if (_movementRoutine is not null)
        {
            Log.Warning("Already Moving");
            return;
        }
        var routine = StartRoutine(Travel());
        // A travel that ended inside its first step (nowhere left to go) leaves no handle behind.
        if (routine.IsRunning)
            _movementRoutine = routine;
    }

    /// <summary>Puts the rig on path point 0, facing point 1, with no travel going on.</summary>
    public void ResetPath()
    {
        _movementSeq?.Kill();
        _movementSeq = null;
        StopTravel();
        currPoint = 0;
        if (path.Count == 0)
        {
            Log.Error($"{Name}: the level has no path; the rig stays where it is.");
            return;
        }
        Transform.Position = path[0].Position;
        if (path.Count > 1)
            FaceHorizontally(path[1].Position);
    }

    /// <summary>Puts the rig back on the point it had reached, facing as it was, with no travel going on.</summary>
    public void RevivePath()
    {
        StopTravel();
        if (path.Count == 0)
        {
            Log.Error($"{Name}: the level has no path; the rig stays where it is.");
            return;
        }
        currPoint = Math.Clamp(currPoint, 0, path.Count - 1);
        Transform.Position = path[currPoint].Position;
    }

    private void StopTravel()
    {
        if (_movementRoutine is null)
            return;
        StopRoutine(_movementRoutine);
        _movementRoutine = null;
        Tweens.Kill(Transform);
        _movementSeq = null;
    }

    private IEnumerator Travel()
    {
        yield return Leg(jump: false);
        while (currPoint >= 0 && currPoint < path.Count)
        {
            var action = path[currPoint].GetComponent<PathAction>();
            if (action is null)
            {
                yield return Leg(jump: false);
                continue;
            }
            switch (action.action)
            {
                case PathActions.Jump:
                    yield return Leg(jump: true);
                    continue;
                case PathActions.Stop:
                    _movementRoutine = null;
                    var level = GameManager.Instance?.currentLvl;
                    if (level is not null)
                    {
                        // A stop whose stage is already dead is passed, and the level's stage
                        // number with it; the rig stands (and the stage's attackers set off) only
                        // where a stage still lives.
                        if (level.ReachStop(action.stage))
                            EventManager.Movement.MoveToNextStage.Raise();
                        else
                            level.InvokeStageActions();
                    }
                    yield break;
                case PathActions.Finish:
                    if (GameManager.Instance?.currentLvl is { } finished && !finished.AreAllStagesDone)
                    {
                        // No Stop held the rig for a stage that still lives: the level is not over
                        // until it dies, so its attackers come and the rig waits here for it.
                        Log.Warning($"{finished.Name}: the rig reached the Finish with stage {finished.currentStageNum} alive; the level completes once every stage is dead.");
                        finished.InvokeStageActions();
                        yield return new WaitUntil(() => !finished.IsAlive || finished.AreAllStagesDone);
                        if (!finished.IsAlive)
                            yield break;
                    }
                    yield return new WaitForSeconds(FinishDelaySeconds);
                    var number = UserPrefs.LevelsPlayed + 1;
                    var ga = GAManager.Instance;
                    ga.NewDesignEvent($"Gameplay:Level:{number}:Complete");
                    ga.LogProgressionEvent(GAProgressionStatus.Complete, "Levels", "Episode1", $"Level{number}", 0);
                    EventManager.OnLevelComplete.Raise();
                    yield break;
            }
        }
        _movementRoutine = null;
    }

    /// <summary>One leg to the next point: 0.7 s, turning towards it on the way; waits until it completes.</summary>
    private IEnumerator Leg(bool jump)
    {
        currPoint++;
        if (currPoint >= path.Count)
            yield break;
        var target = path[currPoint].Position;
        var seq = Tweens.Sequence().SetTarget(Transform);
        seq.Append(jump ? Transform.JumpTo(target, JumpPower, 1, LegSeconds) : Transform.MoveTo(target, LegSeconds));
        var flat = new Vector3(target.X, Transform.Position.Y, target.Z);
        if (Vector3.DistanceSquared(flat, Transform.Position) > 1e-8f)
            seq.Join(Transform.LookAtTo(flat, LegSeconds));
        _movementSeq = seq;
        yield return seq.WaitForCompletion();
    }

    private void FaceHorizontally(Vector3 point)
    {
        var flat = new Vector3(point.X, Transform.Position.Y, point.Z);
        if (Vector3.DistanceSquared(flat, Transform.Position) > 1e-8f)
            Transform.LookAt(flat);
    }
}
