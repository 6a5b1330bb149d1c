/*
 * Runs an enumerator body step by step, each yielded value choosing what to wait for. Step first
 * checks the pending waits, then advances the top of a stack of enumerators until one yields a
 * wait or the stack empties. Nested enumerators are pushed on that stack, and their parent resumes
 * when they end.
 */
using System.Collections;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Time;

/// <summary>A running timed routine, owned by a behaviour and stopped with it.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private float _waitGameUntil = float.NegativeInfinity;
    private float _waitRealUntil = float.NegativeInfinity;
    private int _waitFrameUntil;
    private Func<bool>? _until;
    private Routine? _waitRoutine;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>
    /// Only clears the flag; Step notices it on entry or straight after MoveNext.
    /// </summary>
    internal void Stop() => IsRunning = false;

    /// <summary>Advances the routine; returns false once it has finished or was stopped.</summary>
    internal bool Step(FrameClock clock)
    {
        if (!IsRunning)
            return false;
        // All three limits must have passed; the initial values never hold a routine back.
        if (clock.FrameCount < _waitFrameUntil || clock.Time < _waitGameUntil || clock.UnscaledTime < _waitRealUntil)
            return true;
        if (_until is not null)
        {
            if (!_until())
                return true;
            _until = null;
        }
        if (_waitRoutine is not null)
        {
            if (_waitRoutine.IsRunning)
                return true;
            // A stopped routine releases its waiter just as a finished one does.
            _waitRoutine = null;
        }
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            moved = top.MoveNext();
            // The body may have stopped its own routine while it ran.
            if (!IsRunning)
                return false;
            if (!moved)
            {
                // The parent continues within this same step, with no frame lost.
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    _waitFrameUntil = clock.FrameCount + 1;
                    return true;
                case WaitForFrames f:
                    _waitFrameUntil = clock.FrameCount + f.Frames;
                    return true;
                case WaitForSeconds s:
                    _waitGameUntil = clock.Time + s.Seconds;
                    // Even a wait of zero seconds lasts until the next frame. At time 10, 0.5
                    // seconds resumes on the first step at 10.5 or later.
                    _waitFrameUntil = clock.FrameCount + 1;
                    return true;
                case WaitForSecondsRealtime r:
                    _waitRealUntil = clock.UnscaledTime + r.Seconds;
                    _waitFrameUntil = clock.FrameCount + 1;
                    return true;
                case WaitUntil u:
                    // A condition that already holds costs no frame; otherwise it is polled once
                    // per Step.
                    if (u.Condition())
                        continue;
                    _until = u.Condition;
                    return true;
                case WaitForFixedUpdate:
                    // Resumes by frame count, exactly as a yielded null does.
                    _waitFrameUntil = clock.FrameCount + 1;
                    return true;
                case Routine other:
                    _waitRoutine = other;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    _waitFrameUntil = clock.FrameCount + 1;
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }
}
