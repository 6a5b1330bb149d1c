using System.Collections;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Characters;
using Knockabout.Engine.Destruction;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Game.Audio;
using Knockabout.Game.Events;
using Knockabout.Game.Props;

namespace Knockabout.Game.Characters;

/// <summary>
/// The character's side of freezing. On its freeze event the ragdoll stops where it is, and a frame
/// later the body is baked in that pose into one glassy statue, "BakedMesh", that can break. The
/// statue shatters into falling, fading pieces on the cut event, or by itself after
/// <see cref="autoDestructTime"/> seconds of game time, which kills the character (no cash, no
/// emoji). It shatters once.
/// </summary>
public sealed class CharacterFreeze : Behaviour
{
    /// <summary>Damage dealt to the statue when it shatters; the statue breaks at 100.</summary>
    public const float ShatterDamage = 100f;

    public RagdollAnimator? characterRagdoll;

    public Animator? characterAnimator;

    /// <summary>The ice the statue is made of.</summary>
    public Material freezeMat = IceMaterial();

    /// <summary>The character's body: the renderers baked into the statue.</summary>
    public CharacterBody? targetRenderer;

    public Destructible? _bakedDestructible;

    public SceneObject? bakedObj;

    public bool isDestroyed;

    /// <summary>Game seconds from the making of the statue to its shattering by itself.</summary>
    public float autoDestructTime = 1.5f;

    private Routine? _freezing;

    /// <summary>The pale, see-through ice of frozen characters.</summary>
    public static Material IceMaterial() => new(new Color(0.72f, 0.9f, 1f, 0.88f), "Ice") { Shading = ShadingModel.Ice, Transparent = true };

    protected override void Awake()
    {
        characterRagdoll ??= GetComponent<RagdollAnimator>();
        characterAnimator ??= GetComponent<Animator>();
        targetRenderer ??= GetComponent<CharacterBody>();
    }

    protected override void OnEnable()
    {
        EventManager.HitEvents.CharacterFreeze.Subscribe(SetReadyToCut);
        EventManager.HitEvents.CharacterCut.Subscribe(Destruct);
    }

    protected override void OnDisable()
    {
        EventManager.HitEvents.CharacterFreeze.Unsubscribe(SetReadyToCut);
        EventManager.HitEvents.CharacterCut.Unsubscribe(Destruct);
    }

    /// <summary>
    /// What the freezing hand does when it first reaches an active character: the character turns
    /// <c>Frozen</c>, and the freeze and look-at events are raised, with the freezing sound. Nothing
    /// for a character that is not active.
    /// </summary>
    public void Freeze()
    {
        if (GetComponent<CharacterStates>() is not { currentState: CharacterState.Active } states)
            return;
        states.currentState = CharacterState.Frozen;
        EventManager.HitEvents.CharacterFreeze.Raise(Transform);
        EventManager.HitEvents.LookAt.Raise(Transform, 1f);
        PropReactions.PlaySound(ClipType.Ice_hit);
    }

    /// <summary>
    /// What the freezing hand does when it reaches a frozen character again: it dies (health 0)
    /// and its ice is cut. Nothing for a character that is not frozen.
    /// </summary>
    public void Shatter()
    {
        if (GetComponent<CharacterStates>() is not { currentState: CharacterState.Frozen } states)
            return;
        states.health = 0;
        states.currentState = CharacterState.Dead;
        if (characterRagdoll is not null)
            EventManager.HitEvents.CharacterDeath.Raise(characterRagdoll);
        EventManager.HitEvents.CharacterCut.Raise(Transform);
        PropReactions.PlaySound(ClipType.Ice_break);
    }

    /// <summary>Listener of <c>HitEvents.CharacterFreeze</c>: starts turning this character to ice.</summary>
    public void SetReadyToCut(Transform charTransform)
    {
        if (charTransform != Transform || _freezing is not null)
            return;
        _freezing = StartRoutine(FreezeRoutine());
    }

    private IEnumerator FreezeRoutine()
    {
        if (characterRagdoll is not null)
            characterRagdoll.Enabled = false;
        yield return null;
        if (characterAnimator is not null)
            characterAnimator.Enabled = false;
        MakeStatue();
        if (isDestroyed)
        {
            // Cut in the frame before the statue existed: it breaks as soon as it stands.
            _bakedDestructible?.ApplyDamage(ShatterDamage);
            Unbody();
        }
        else
            Invoke(nameof(AutoDestruct), AutoDestruct, autoDestructTime);
    }

    private void MakeStatue()
    {
        if (targetRenderer is null)
            return;
        var parts = targetRenderer.Renderers.Where(r => r.IsAlive).ToArray();
        foreach (var r in parts)
            r.Material = freezeMat;
        var included = parts.ToHashSet();
        var mesh = MeshBaker.Bake(Transform, Transform, "BakedMesh", included.Contains);
        var statue = new SceneObject("BakedMesh") { Layer = GameLayers.RagdollCharacter };
        statue.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        statue.Transform.LocalScale = Transform.LossyScale;
        var renderer = statue.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = freezeMat;
        foreach (var r in parts)
            r.SceneObject.Destroy();
        var destructible = statue.AddComponent<Destructible>();
        destructible.CanBeObliterated = false;
        destructible.DebrisLayer = GameLayers.Debris;
        destructible.DebrisCount = 14;
        destructible.DebrisMass = characterRagdoll?.Layout?.TotalMass ?? 20f;
        destructible.ExplosionSpeed = 2.5f;
        destructible.DebrisLifetime = 4f;
        destructible.DebrisFadeTime = 1.5f;
        _bakedDestructible = destructible;
        statue.Transform.SetParent(Transform, worldPositionStays: true);
        bakedObj = statue;
    }

    /// <summary>The self-shatter: the character dies of its ice (no cash, no emoji) and the statue breaks.</summary>
    public void AutoDestruct()
    {
        if (isDestroyed)
            return;
        if (GetComponent<CharacterStates>() is { } states)
        {
            states.health = 0;
            states.currentState = CharacterState.Dead;
        }
        if (characterRagdoll is not null)
            EventManager.HitEvents.CharacterDeath.Raise(characterRagdoll);
        EventManager.HitEvents.CharacterCut.Raise(Transform);
        PropReactions.PlaySound(ClipType.Ice_break);
        isDestroyed = true;
    }

    /// <summary>Listener of <c>HitEvents.CharacterCut</c>: breaks the statue, once.</summary>
    public void Destruct(Transform targetObj)
    {
        if (isDestroyed || targetObj != Transform)
            return;
        CancelInvoke(nameof(AutoDestruct));
        isDestroyed = true;
        if (_bakedDestructible is null)
            return;
        _bakedDestructible.ApplyDamage(ShatterDamage);
        Unbody();
    }

    // The held bones stay where the body stood; with the statue in pieces they would be an
    // invisible obstacle that the pieces start inside.
    private void Unbody()
    {
        if (characterRagdoll is null)
            return;
        foreach (var bone in characterRagdoll.Bones)
        {
            foreach (var c in bone.Transform.SceneObject.GetComponents<Collider>())
                c.Enabled = false;
        }
    }
}
