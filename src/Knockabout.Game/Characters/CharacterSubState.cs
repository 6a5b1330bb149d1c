using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Audio;
using Knockabout.Game.Events;
using Knockabout.Game.Props;

namespace Knockabout.Game.Characters;

/// <summary>
/// Runs a designer-chosen list of callbacks once, when its character dies (a lamp goes out, a prop
/// falls, a limb comes off), then switches itself off and plays its sting.
/// </summary>
public sealed class CharacterSubState : Behaviour
{
    /// <summary>Run in this order at the character's death.</summary>
    public List<CharacterCallback> OnDeadStateCallbacks = new();

    private RagdollAnimator? _ragdoll;

    protected override void Awake() => _ragdoll = GetComponent<RagdollAnimator>();

    protected override void OnEnable() => EventManager.HitEvents.CharacterDeath.Subscribe(OnCharacterDeath);

    protected override void OnDisable() => EventManager.HitEvents.CharacterDeath.Unsubscribe(OnCharacterDeath);

    /// <summary>Listener of <c>HitEvents.CharacterDeath</c>.</summary>
    public void OnCharacterDeath(RagdollAnimator ragdoll)
    {
        if (_ragdoll is null || ragdoll != _ragdoll)
            return;
        foreach (var callback in OnDeadStateCallbacks.ToArray())
            callback.Invoke();
        // Switching off also unsubscribes: a second death event for the same body runs nothing.
        Enabled = false;
        PropReactions.PlaySound(ClipType.CandyRope);
    }
}
