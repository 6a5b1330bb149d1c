/*
 * Turns the pointer's state and wheel into clicks, scroll drags and button press feedback, once
 * per frame in PostUpdate. A press remembers the nearest button and scroll view above the graphic
 * it hit, and stays a possible tap until it moves beyond DragThreshold with a scroll view to drag;
 * from then on it can no longer click. The hit tests read the draw list as last built, so
 * PostUpdate must rebuild it before any of the press methods run.
 */
using System.Numerics;
using Knockabout.Engine.Scene;

namespace Knockabout.Engine.UI;

public sealed partial class UISystem
{
    /// <summary>
    /// Buttons whose press look may still be changing. They join when pressed and leave once
    /// released with PressAmount back at 0, or when destroyed.
    /// </summary>
    private readonly List<Button> _animating = new();
    private Button? _pressedButton;
    private ScrollRect? _pressedScroll;
    private Vector2 _pressPosition;
    private bool _dragging;
    /// <summary>
    /// Set only when the press hit a graphic; otherwise the hold and release that follow are
    /// ignored here.
    /// </summary>
    private bool _pressActive;
    private float _wheel;

    /// <summary>The button the held pointer went down on, while it may still click.</summary>
    public Button? PressedButton => _pressActive && !_dragging ? _pressedButton : null;

    /// <summary>The scroll view being dragged, if any.</summary>
    public ScrollRect? DraggedScrollRect => _dragging ? _pressedScroll : null;

    /// <summary>
    /// Feeds mouse-wheel notches (positive: turned away from the player) for this frame; the host
    /// calls it before <see cref="Runtime.Tick"/>. They go to the scroll view under the pointer.
    /// </summary>
    public void AddScrollWheel(float notches)
    {
        // Calls within a frame add up: 1 and 2 scroll by 3. A NaN would spoil the whole sum.
        if (!float.IsNaN(notches) && !float.IsInfinity(notches))
            _wheel += notches;
    }

    protected internal override void PostUpdate(float deltaTime, float unscaledDeltaTime)
    {
        var input = Runtime.Input;
        var needsHits = input.PointerDown || input.PointerUp || _wheel != 0f || (_pressActive && input.PointerHeld);
        if (needsHits)
            BuildDrawList();
        var position = input.Position;
        // Down and up in the same frame run BeginPress and then EndPress, so a very quick tap
        // still clicks.
        if (input.PointerDown)
            BeginPress(position);
        else if (input.PointerHeld && _pressActive)
            ContinuePress(position, input.Delta, unscaledDeltaTime);
        if (input.PointerUp && _pressActive)
            EndPress(position);
        if (_wheel != 0f)
        {
            // Scroll views without content are passed over, so an outer one can take the wheel.
            // With none under the pointer, the notches are dropped.
            if (RaycastBuilt(position) is { } hit && FindInParents<ScrollRect>(hit.SceneObject, static s => s.Content is not null) is { } scroll)
                scroll.Scroll(_wheel);
            _wheel = 0f;
        }
        StepFeedback(unscaledDeltaTime);
    }

    private void BeginPress(Vector2 position)
    {
        // Lets go of an earlier press whose release was never handled.
        CancelPress();
        var hit = RaycastBuilt(position);
        if (hit is null)
            return;
        _pressActive = true;
        _pressPosition = position;
        // The nearest button up the chain owns the tap, even when it cannot click: it still blocks those behind.
        _pressedButton = FindInParents<Button>(hit.SceneObject, static _ => true);
        _pressedScroll = FindInParents<ScrollRect>(hit.SceneObject, static s => s.Content is not null);
        if (_pressedButton is { } button && button.IsInteractable())
            SetPressed(button, true);
    }

    private void ContinuePress(Vector2 position, Vector2 delta, float realDelta)
    {
        if (_dragging)
        {
            if (_pressedScroll is { IsActiveAndEnabled: true } dragged)
                dragged.Drag(delta, realDelta);
            // Also reached when the scroll view has been disabled: the press stays a drag and does
            // not turn back into a tap.
            return;
        }
        if (_pressedScroll is { IsActiveAndEnabled: true } scroll && Vector2.Distance(position, _pressPosition) > DragThreshold)
        {
            _dragging = true;
            if (_pressedButton is not null)
                SetPressed(_pressedButton, false);
            scroll.BeginDrag();
            // Catch up with the finger: the content moves by all the way travelled since the press.
            scroll.Drag(position - _pressPosition, realDelta);
            return;
        }
        // Sliding off the button lifts it and sliding back presses it again; whether it clicks is
        // decided on release.
        if (_pressedButton is { } button)
            SetPressed(button, button.IsInteractable() && IsOver(button, position));
    }

    private void EndPress(Vector2 position)
    {
        // Copied because CancelPress clears these fields. It runs before the listeners, so they
        // already find the press over.
        var button = _pressedButton;
        var wasDragging = _dragging;
        if (wasDragging && _pressedScroll is { } scroll)
            scroll.EndDrag();
        CancelPress();
        if (!wasDragging && button is not null && button.IsAlive && button.IsInteractable() && IsOver(button, position))
            button.OnClick.Invoke();
    }

    private void CancelPress()
    {
        if (_pressedButton is not null)
            SetPressed(_pressedButton, false);
        if (_dragging && _pressedScroll is { IsAlive: true } scroll)
            scroll.EndDrag();
        _pressedButton = null;
        _pressedScroll = null;
        _pressActive = false;
        _dragging = false;
    }

    /// <summary>Whether the topmost hit at <paramref name="position"/> belongs to <paramref name="button"/>.</summary>
    private bool IsOver(Button button, Vector2 position)
        => RaycastBuilt(position) is { } hit && FindInParents<Button>(hit.SceneObject, static _ => true) == button;

    /// <summary>
    /// A released button stays in the list, so StepFeedback can play its way back.
    /// </summary>
    private void SetPressed(Button button, bool pressed)
    {
        if (button.IsPressed == pressed)
            return;
        button.IsPressed = pressed;
        if (pressed && !_animating.Contains(button))
            _animating.Add(button);
    }

    private void StepFeedback(float realDelta)
    {
        // Backwards, so removing an entry does not skip the next one.
        for (var i = _animating.Count - 1; i >= 0; i--)
        {
            var b = _animating[i];
            if (!b.IsAlive)
            {
                _animating.RemoveAt(i);
                continue;
            }
            b.StepFeedback(realDelta);
            if (!b.IsPressed && b.PressAmount <= 0f)
                _animating.RemoveAt(i);
        }
    }

    /// <summary>
    /// Starts at the object itself and climbs, so the nearest enabled match wins.
    /// </summary>
    private static T? FindInParents<T>(SceneObject obj, Func<T, bool> accept) where T : Behaviour
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is T candidate && candidate.IsActiveAndEnabled && accept(candidate))
                    return candidate;
            }
        }
        return null;
    }
}
