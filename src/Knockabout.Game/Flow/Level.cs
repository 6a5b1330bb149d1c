using System.Collections;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Engine.Time;
using Knockabout.Game.Characters;
using Knockabout.Game.Events;
using Knockabout.Game.Prefs;
using Knockabout.Game.Props;
using Knockabout.Game.Services;
using Knockabout.Game.Shop;

namespace Knockabout.Game.Flow;

/// <summary>
/// The root behaviour of a level template: its stages, the path of the rig and the sky. It counts
/// the dead of the current stage and raises <c>Movement.MoveToNextStage</c> before it moves its
/// stage number on, sends the current stage's attackers at the player, and reports the level's
/// start to analytics on its first frame.
/// </summary>
/// <remarks>
/// The stage number and the rig go together. A later stage can die before the one being played
/// (its characters are in reach from the current stop): when the current stage clears, the number
/// moves to the next stage that still has someone alive, and when the rig reaches a Stop whose
/// stage is already dead (<see cref="ReachStop"/>) it passes it and the number goes past it too.
/// The rig stops only where a stage is still alive, and the number then names that stage.
/// </remarks>
public sealed class Level : Behaviour
{
    /// <summary>Game seconds between a stage's start and its attackers setting off.</summary>
    public const float StageActionsDelay = 0.5f;

    public SkyBoxType skyboxType;

    /// <summary>The table of skies; none shows no sky.</summary>
    public SkyboxData? _skyboxData;

    /// <summary>The rig's path, from the start point to the Finish point.</summary>
    public List<Transform> path = new();

    /// <summary>The stage being played, from 0: the stage at whose Stop the rig stands or towards which it travels; up to the number of stages.</summary>
    public int currentStageNum;

    /// <summary>True: characters are spawned from the stages' spawn records; false: placed in the template.</summary>
    public bool isInstantiatedLevel;

    public List<Stage> stages = new();

    /// <summary>Parent of spawned characters whose record names none.</summary>
    public Transform? charactersParent;

    /// <summary>The spawning routine, while it runs.</summary>
    public Routine? SpawnRoutine { get; private set; }

    /// <summary>True once every spawn record has its character (at once for a hand-placed level).</summary>
    public bool IsSpawned => !isInstantiatedLevel || SpawnRoutine is { IsRunning: false };

    /// <summary>How far below the level's root a dead body may fall before it is taken out of the scene.</summary>
    public const float FallLimit = 10f;

    // Stages from this index on still wait for the spawning routine: their lists are not whole yet,
    // so they do not count as cleared (an empty list would).
    private int _spawnedStages = int.MaxValue;

    protected override void Awake()
    {
        // A kind the table does not map leaves the scene without a sky.
        RenderSettings.Current.Skybox = _skyboxData?.GetSkybox(skyboxType);
        if (isInstantiatedLevel)
        {
            _spawnedStages = 0;
            SpawnRoutine = StartRoutine(SpawnCharacters());
        }
    }

    protected override void OnEnable()
    {
        EventManager.HitEvents.CharacterDeath.Subscribe(UpdateStageStatus);
        EventManager.HitEvents.OnPlayerHit.Subscribe(StopAllAttacks);
    }

    protected override void OnDisable()
    {
        EventManager.HitEvents.CharacterDeath.Unsubscribe(UpdateStageStatus);
        EventManager.HitEvents.OnPlayerHit.Unsubscribe(StopAllAttacks);
    }

    protected override void Start()
    {
        var number = UserPrefs.LevelsPlayed + 1;
        var ga = GAManager.Instance;
        ga.NewDesignEvent($"Gameplay:Level:{number}:Start");
        ga.LogProgressionEvent(GAProgressionStatus.Start, "Levels", "Episode1", $"Level{number}", 0);
        if (UserPrefs.LevelsPlayed == 3)
            Runtime.FindFirst<IShopTutorial>()?.StartTutorial();
        AdsManager.Instance?.LoadInterstitialAd(1f);
    }

    protected override void Update() => RemoveFallenBodies();

    /// <summary>
    /// A dead body thrown past the edge of the ground would fall, awake and simulated, for as long as
    /// the level lasts; once it is <see cref="FallLimit"/> below the level it is switched off.
    /// </summary>
    public void RemoveFallenBodies()
    {
        var floor = Transform.Position.Y - FallLimit;
        foreach (var stage in stages)
        {
            foreach (var character in stage.characterStates)
            {
                if (character.currentState != CharacterState.Dead || !character.IsAlive || !character.SceneObject.ActiveSelf)
                    continue;
                var at = character.GetComponent<RagdollAnimator>()?.GetBone(BoneId.Pelvis)?.Transform.Position ?? character.Transform.Position;
                if (at.Y < floor)
                    character.SceneObject.SetActive(false);
            }
        }
    }

    /// <summary>Runs <see cref="StartActions"/> 0.5 s of game time from now.</summary>
    public void InvokeStageActions() => Invoke(nameof(StartActions), StartActions, StageActionsDelay);

    /// <summary>Sends the current stage's attackers at the rig's current position.</summary>
    public void StartActions()
    {
        if (currentStageNum >= stages.Count)
            return;
        var target = GameManager.Instance?.player?.Transform.Position ?? Camera.Main?.Transform.Position;
        if (target is null)
            return;
        foreach (var character in stages[currentStageNum].characterStates)
        {
            if (character.IsAlive && character.GetComponent<IAttacker>() is { } attacker)
                attacker.MoveToTarget(target.Value);
        }
    }

    /// <summary>Listener of <c>HitEvents.OnPlayerHit</c>: every attacker of the current stage stops.</summary>
    public void StopAllAttacks()
    {
        if (currentStageNum >= stages.Count)
            return;
        foreach (var character in stages[currentStageNum].characterStates)
        {
            if (character.IsAlive && character.GetComponent<IAttacker>() is { } attacker)
                attacker.StopTween();
        }
    }

    /// <summary>
    /// Listener of <c>HitEvents.CharacterDeath</c>, whoever died: when the current stage is cleared,
    /// raises <c>Movement.MoveToNextStage</c> and then moves the stage number to the next stage that
    /// is not cleared yet (the number of stages when every stage is dead).
    /// </summary>
    public void UpdateStageStatus(RagdollAnimator ragdoll)
    {
        _ = ragdoll;
        MoveOnIfStageClear();
    }

    private void MoveOnIfStageClear()
    {
        if (currentStageNum >= stages.Count || !CheckIfStageClear())
            return;
        EventManager.Movement.MoveToNextStage.Raise();
        currentStageNum = NextUnclearedStage(currentStageNum + 1);
    }

    /// <summary>
    /// Called by the rig when it arrives at a Stop point that belongs to <paramref name="stage"/>
    /// (none: the stage being played). True when that stage is already cleared: the stage number
    /// goes past it to the next stage still alive, and the rig travels on. False: the rig stops
    /// here and the stage number names this stage.
    /// </summary>
    public bool ReachStop(Stage? stage)
    {
        var index = stage is null ? -1 : stages.IndexOf(stage);
        if (index < 0)
            index = currentStageNum;
        if (index < stages.Count && !CheckIfSpecificStageClear(stages[index]))
        {
            currentStageNum = index;
            return false;
        }
        currentStageNum = Math.Max(currentStageNum, NextUnclearedStage(index + 1));
        return true;
    }

    /// <summary>The first stage from <paramref name="from"/> on that is not cleared, or the number of stages.</summary>
    private int NextUnclearedStage(int from)
    {
        var i = Math.Clamp(from, 0, stages.Count);
        while (i < stages.Count && CheckIfSpecificStageClear(stages[i]))
            i++;
        return i;
    }

    /// <summary>True when every character of the current stage is dead (and when no stage is left).</summary>
    public bool CheckIfStageClear() => currentStageNum >= stages.Count || CheckIfSpecificStageClear(stages[currentStageNum]);

    /// <summary>
    /// True once the stage number has gone past the last stage: every stage is dead (on a revived
    /// copy, every stage from the one it was revived at). Only then may the level complete.
    /// </summary>
    public bool AreAllStagesDone => currentStageNum >= stages.Count;

    /// <summary>
    /// True when every character of <paramref name="stage"/> is dead; frozen counts as alive, an
    /// empty stage is cleared, and a stage whose characters are still being spawned is not.
    /// </summary>
    public bool CheckIfSpecificStageClear(Stage? stage)
    {
        if (stage is null)
            return true;
        if (_spawnedStages < stages.Count && stages.IndexOf(stage) >= _spawnedStages)
            return false;
        foreach (var character in stage.characterStates)
        {
            if (character.currentState != CharacterState.Dead)
                return false;
        }
        return true;
    }

    /// <summary>Links the i-th Stop point under the level (in hierarchy order) to the i-th stage.</summary>
    public void Set()
    {
        var stops = GetComponentsInChildren<PathAction>(includeInactive: true).Where(p => p.action == PathActions.Stop).ToArray();
        if (stops.Length > stages.Count)
            Log.Warning($"{Name}: {stops.Length} Stop points for {stages.Count} stages; the extra points keep no stage.");
        for (var i = 0; i < stops.Length && i < stages.Count; i++)
            stops[i].stage = stages[i];
    }

    private IEnumerator SpawnCharacters()
    {
        for (var s = 0; s < stages.Count; s++)
        {
            var stage = stages[s];
            foreach (var record in stage.characterInstantiationData)
            {
                var parent = record.parent ?? charactersParent;
                if (!Runtime.Templates.TrySpawn(record.characterTemplate, null, out var character))
                    continue;
                if (record.targetTransform is { } target)
                    character.Transform.SetPositionAndRotation(target.Position, target.Rotation);
                // Placed, scaled and posed before the frame it waits, so the character's first
                // picture shows it as the level has it, not standing at its template's size.
                character.Transform.LocalScale = record.scale;
                character.Transform.SetParent(parent, worldPositionStays: true);
                var states = character.GetComponent<CharacterStates>();
                if (states is not null && record.health is { } health)
                {
                    states.health = health;
                    states.totalHealth = health;
                }
                if (record.anim is { } anim)
                    PlayAnim(character, anim);
                yield return null;
                if (!character.Transform.IsAlive)
                    continue;
                foreach (var prop in record.props)
                {
                    var ragdoll = character.GetComponent<RagdollAnimator>();
                    yield return null;
                    if (!character.Transform.IsAlive)
                        break;
                    var attachment = AttachmentPoint(character, ragdoll, prop.bone);
                    var holder = new SceneObject("Prop");
                    yield return null;
                    if (!attachment.IsAlive)
                    {
                        holder.Destroy();
                        break;
                    }
                    holder.Transform.SetParent(attachment, worldPositionStays: false);
                    holder.Transform.LocalPosition = default;
                    holder.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
                    Runtime.Templates.TrySpawn(prop.obj, holder.Transform, out var spawned);
                    yield return null;
                    if (spawned is not null && spawned.Transform.IsAlive)
                    {
                        prop.SetPropPositions(spawned.Transform);
                        if (prop.isDetachable)
                            character.GetComponent<CharacterObjects>()?.AddDetachable(spawned);
                    }
                }
                if (character.Transform.IsAlive)
                    record.onSpawned?.Invoke(character);
                if (states is not null)
                    stage.characterStates.Add(states);
                else
                    Log.Error($"{Name}: the character template '{record.characterTemplate}' has no CharacterStates; it does not count for its stage.");
            }
            _spawnedStages = s + 1 < stages.Count ? s + 1 : int.MaxValue;
            // Its characters may all have died while the list was being filled; no later death would tell.
            MoveOnIfStageClear();
        }
        _spawnedStages = int.MaxValue;
    }

    /// <summary>
    /// Puts a character in the resting animation the level gives it, its body already in that pose:
    /// the first picture of the level shows it sitting or riding, not standing up into its pose.
    /// </summary>
    internal static void PlayAnim(SceneObject character, Anims anim)
    {
        if (character.GetComponent<ICharacterAnimation>() is { } anims)
            anims.SetAnim(anim);
        else
            character.GetComponent<Animator>()?.Play(anim.ToString());
        character.GetComponent<RagdollAnimator>()?.SnapToPose();
    }

    /// <summary>
    /// Where a carried prop hangs: the character's root for bone -1, else the bone the character's
    /// animator maps to that bone, or (for a character whose animator only drives its ragdoll) the
    /// ragdoll's own bone, which the body's meshes follow.
    /// </summary>
    internal static Transform AttachmentPoint(SceneObject character, RagdollAnimator? ragdoll, int bone)
    {
        var root = ragdoll?.Transform ?? character.Transform;
        if (bone < 0)
            return root;
        if (character.GetComponent<Animator>()?.GetBoneTransform((BoneId)bone) is { } t)
            return t;
        if (ragdoll?.GetBone((BoneId)bone) is { } handle)
            return handle.Transform;
        Log.Warning($"'{character.Name}' has no bone {(BoneId)bone}; its prop hangs on the root.");
        return root;
    }
}
