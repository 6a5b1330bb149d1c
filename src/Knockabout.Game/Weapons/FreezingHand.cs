using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Events;
using Knockabout.Game.Props;

namespace Knockabout.Game.Weapons;

/// <summary>
/// The freezing hand: while the finger is held it sprays a freezing beam at what its aim reports.
/// The first time the beam reaches a living character the character turns to ice; a frozen
/// character that a new sweep of the beam reaches shatters and dies. A new sweep is one that comes
/// from somewhere else: after the finger was lifted, after the beam crossed a prop or anything
/// that is not a character, or straight from another character. Props in the beam get a push, at
/// most once every <see cref="propInteractionCooldown"/> seconds.
/// </summary>
public sealed class FreezingHand : Behaviour
{
    /// <summary>The spray shown while the beam is on.</summary>
    public SceneObject? freezingParticle;

    /// <summary>The character that the current sweep is on.</summary>
    public CharacterStates? currentObject;

    /// <summary>Layers on which the beam affects characters.</summary>
    public int allowedLayers = Layers.MaskOf(GameLayers.RagdollCharacter);

    /// <summary>Minimum game seconds between two prop pushes.</summary>
    public float propInteractionCooldown = 0.25f;

    /// <summary>Game time of the last prop push.</summary>
    public float lastPropInteractionTime = float.NegativeInfinity;

    /// <summary>The beam, drawn from the hand to the hit it is given.</summary>
    public FreezeBeam? laser;

    /// <summary>Whether the freezing loop has been started for this press.</summary>
    public bool isLoopSoundPlaying;

    /// <summary>The aiming that reports to this hand; the one on the hand's object when not set.</summary>
    public FreezingHandAim? aim;

    protected override void Awake() => aim ??= GetComponent<FreezingHandAim>();

    protected override void OnEnable()
    {
        if (aim is null)
            return;
        aim.OnAimDown += WhileKeyDown;
        aim.OnAimUp += OnKeyUp;
    }

    protected override void OnDisable()
    {
        if (aim is not null)
        {
            aim.OnAimDown -= WhileKeyDown;
            aim.OnAimUp -= OnKeyUp;
        }
        // Put away with the finger still down: the beam and its loop go with the hand.
        if (isLoopSoundPlaying || laser?.EndPoint is not null)
            OnKeyUp(null);
    }

    /// <summary>Every frame while the finger is held and the aim ray hits <paramref name="obj"/>.</summary>
    public void WhileKeyDown(SceneObject obj, RaycastHit hit)
    {
        freezingParticle?.SetActive(true);
        if (!isLoopSoundPlaying)
        {
            SoundManager.Instance?.PlaySound(ClipType.Ice_Loop, 1f);
            isLoopSoundPlaying = true;
        }
        laser?.SetHit(hit);
        AimSpray(hit);
        if ((allowedLayers & Layers.MaskOf(obj.Layer)) != 0)
        {
            OnCharacter(obj);
            return;
        }
        if (obj.CompareTag(PropReactions.TagName)
            && Time.GameTime - lastPropInteractionTime > propInteractionCooldown
            && obj.GetComponent<IInteractable>() is { } interactable)
        {
            interactable.Interact(obj.Transform.Position - Transform.Position);
            lastPropInteractionTime = Time.GameTime;
        }
        currentObject = null;
    }

    /// <summary>When the finger is lifted: the beam, the spray and the loop stop, and the sweep ends.</summary>
    public void OnKeyUp(SceneObject? obj)
    {
        freezingParticle?.SetActive(false);
        laser?.Clear();
        currentObject = null;
        SoundManager.Instance?.StopSound();
        isLoopSoundPlaying = false;
    }

    private void OnCharacter(SceneObject obj)
    {
        if (FindCharacter(obj) is not { } character || character.currentState == CharacterState.Dead)
            return;
        if (character.currentState == CharacterState.Frozen && character != currentObject)
        {
            Shatter(character);
            currentObject = character;
            return;
        }
        if (character.currentState == CharacterState.Active)
            Freeze(character);
        currentObject = character;
    }

    /// <summary>The character on <paramref name="obj"/> or its nearest ancestor, else the owner of a bone under it.</summary>
    public static CharacterStates? FindCharacter(SceneObject obj)
        => obj.GetComponentInParent<CharacterStates>()
           ?? BoneHandle.Find(obj)?.Ragdoll.Transform.Root.GetComponent<CharacterStates>();

    private void Freeze(CharacterStates character)
    {
        character.currentState = CharacterState.Frozen;
        EventManager.HitEvents.CharacterFreeze.Raise(character.Transform);
        EventManager.HitEvents.LookAt.Raise(character.Transform, 1f);
        PropReactions.PlaySound(ClipType.Ice_hit);
    }

    private void Shatter(CharacterStates character)
    {
        character.health = 0;
        character.currentState = CharacterState.Dead;
        if (character.GetComponent<RagdollAnimator>() is { } ragdoll)
            EventManager.HitEvents.CharacterDeath.Raise(ragdoll);
        EventManager.HitEvents.CharacterCut.Raise(character.Transform);
        PropReactions.PlaySound(ClipType.Ice_break);
    }

    // The frost leaves the muzzle towards the hit.
    private void AimSpray(RaycastHit hit)
    {
        if (freezingParticle is null || laser?.muzzle is not { } muzzle)
            return;
        freezingParticle.Transform.SetPositionAndRotation(muzzle.Position, FreezeBeam.Facing(muzzle.Position, hit.Point));
    }
}
