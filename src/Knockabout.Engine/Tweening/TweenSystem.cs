using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Tweening;

/// <summary>
/// Runs the tweens of one runtime, once a frame after <c>Update</c> and the timed routines (before
/// delayed calls and <c>LateUpdate</c>). Game-time tweens advance by the frame's scaled delta,
/// real-time ones by the unscaled delta. Reach it through <see cref="Tweens"/>.
/// </summary>
/// <remarks>
/// A tween that throws from a callback or setter is logged and killed (unless the runtime rethrows
/// behaviour exceptions, as tests ask). Running tweens allocate nothing per frame.
/// </remarks>
public sealed class TweenSystem : RuntimeSystem
{
    private readonly List<Tween> _tweens = new();
    private bool _dirty;

    /// <summary>Top-level tweens still alive (playing or paused; a sequence counts as one).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive && t.Parent is null)
                    n++;
            }
            return n;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.System = this;
        _tweens.Add(tween);
        return tween;
    }

    internal void MarkDirty() => _dirty = true;

    protected internal override void PostUpdate(float deltaTime, float unscaledDeltaTime)
    {
        // Tweens made by callbacks during this loop wait for the next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Parent is not null)
                continue;
            if (t.HasDeadTarget())
            {
                Step(t, 0f, killOnly: true);
                continue;
            }
            if (t.IsPausedTopLevel)
                continue;
            Step(t, t.IsRealTime ? unscaledDeltaTime : deltaTime, killOnly: false);
        }
        if (_dirty)
        {
            _dirty = false;
            _tweens.RemoveAll(static t => !t.IsActive || t.Parent is not null);
        }
    }

    private void Step(Tween t, float dt, bool killOnly)
    {
        if (Runtime.ThrowOnBehaviourException)
        {
            Run(t, dt, killOnly);
            return;
        }
        try
        {
            Run(t, dt, killOnly);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Tween {t}");
            try
            {
                t.Kill();
            }
            catch (Exception again)
            {
                Log.Exception(again, $"OnKill of tween {t}");
            }
        }
    }

    private static void Run(Tween t, float dt, bool killOnly)
    {
        if (killOnly)
            t.Kill();
        else
            t.Advance(dt);
    }

    /// <summary>Kills every top-level tween whose target or id is <paramref name="targetOrId"/> (a sequence is found through any tween inside it); returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
        => complete ? ForEach(targetOrId, static t => t.Kill(true)) : ForEach(targetOrId, static t => t.Kill(false));

    /// <summary>Kills every tween of this runtime; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var n = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent is null)
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Jumps the matching tweens to their end (callbacks run); returns how many.</summary>
    public int Complete(object targetOrId) => ForEach(targetOrId, static t => t.Complete());

    /// <summary>Pauses the matching tweens; returns how many.</summary>
    public int Pause(object targetOrId) => ForEach(targetOrId, static t => t.Pause());

    /// <summary>Resumes the matching tweens; returns how many.</summary>
    public int Play(object targetOrId) => ForEach(targetOrId, static t => t.Play());

    /// <summary>Rewinds (and pauses) the matching tweens; returns how many.</summary>
    public int Rewind(object targetOrId) => ForEach(targetOrId, static t => t.Rewind());

    /// <summary>Plays the matching tweens again from their start; returns how many.</summary>
    public int Restart(object targetOrId) => ForEach(targetOrId, static t => t.Restart());

    /// <summary>True when a live tween has this target or id (paused ones included).</summary>
    public bool IsTweening(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        foreach (var t in _tweens)
        {
            if (t.IsActive && t.Parent is null && t.Matches(targetOrId))
                return true;
        }
        return false;
    }

    private int ForEach(object targetOrId, Action<Tween> action)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        var n = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Parent is null && t.Matches(targetOrId))
            {
                action(t);
                n++;
            }
        }
        return n;
    }

    public override void Dispose()
    {
        // The scene is gone: no callback may run into destroyed behaviours.
        foreach (var t in _tweens)
            t.Abandon();
        _tweens.Clear();
        base.Dispose();
    }
}
