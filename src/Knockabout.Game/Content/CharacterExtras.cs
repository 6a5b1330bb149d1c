/*
 * Turns the extras of a character record into live components on the built character. Apply sets
 * up the looping voice, then has Bind turn each death callback into an action kept in the
 * character's sub-state until it is run. Bind looks level objects up in the name map straight
 * away, so they must be in it before Apply is called. ReplaceMesh differs: its template is spawned
 * only when the callback runs, in PutOn.
 */
using Knockabout.Engine.Audio;
using Knockabout.Engine.Characters;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Content;

/// <summary>
/// What a level file adds to a character beyond its template: its death callbacks, bound to the
/// level's objects by name, and its voice.
/// </summary>
internal static class CharacterExtras
{
    /// <summary>Volume of a character's own voice on its audio source.</summary>
    public const float VoiceVolume = 0.35f;

    /// <summary>Binds the record's death callbacks and voice to the built <paramref name="character"/>.</summary>
    public static void Apply(SceneObject character, CharacterRecord record, IReadOnlyDictionary<string, Transform> named)
    {
        if (record.Voice is { } voice)
        {
            // A source already on the character is reused, and its loop and volume settings are
            // overwritten.
            var source = character.GetComponent<AudioSource>() ?? character.AddComponent<AudioSource>();
            source.Loop = true;
            source.Volume = VoiceVolume;
            var sounds = character.AddComponent<CharacterSounds>();
            sounds.sound = voice;
            sounds.source = source;
        }
        if (record.OnDeath.Length == 0)
            return;
        var subState = character.GetComponent<CharacterSubState>() ?? character.AddComponent<CharacterSubState>();
        foreach (var callback in record.OnDeath)
        {
            // Bind gives null when an operation lacks the object or part it needs; logging that
            // and going on keeps the other callbacks, in the record's order.
            if (Bind(character, callback, named) is { } bound)
                subState.OnDeadStateCallbacks.Add(bound);
            else
                Log.Error($"'{character.Name}': the death callback {callback.Call} at {callback.Place} has nothing to act on.");
        }
    }

    private static CharacterCallback? Bind(SceneObject character, DeathCallbackRecord callback, IReadOnlyDictionary<string, Transform> named)
    {
        // Stays null without a name or when the map lacks it. For ReplaceMesh the name is a
        // template's, so that case reads callback.Target and ignores this lookup.
        var target = callback.Target is { } name && named.TryGetValue(name, out var t) ? t.SceneObject : null;
        switch (callback.Call)
        {
            case DeathCallbackReader.Dismember:
                var breaker = character.AddComponent<CharacterBreaker>();
                breaker.boneID = callback.Bones.ToArray();
                return new CharacterCallback(breaker, callback.Call, breaker.DismemberAllBones);
            case DeathCallbackReader.ReplaceMesh when callback.Target is { } template:
                var replacer = character.AddComponent<MeshReplacer>();
                replacer.targetRigRoot = character.Transform;
                return new CharacterCallback(replacer, callback.Call, () => PutOn(character, replacer, template));
            case DeathCallbackReader.Break when target is not null:
                // Reusing the component lets two characters that break the same object share one
                // MeshDestruction.
                var destruction = target.GetComponent<MeshDestruction>() ?? target.AddComponent<MeshDestruction>();
                return new CharacterCallback(destruction, callback.Call, destruction.Break);
            // A target without a RigidBody fails this guard and ends in the default case, which
            // Apply logs.
            case DeathCallbackReader.Drop when target?.GetComponent<RigidBody>() is { } body:
                return new CharacterCallback(body, callback.Call, () =>
                {
                    // A kinematic body does not respond to gravity, so it is released as well as
                    // given gravity, then woken in case it sleeps.
                    body.IsKinematic = false;
                    body.UseGravity = true;
                    body.WakeUp();
                });
            case DeathCallbackReader.Hide when target is not null:
                return new CharacterCallback(target.Transform, callback.Call, () => target.SetActive(false));
            case DeathCallbackReader.Show when target is not null:
                return new CharacterCallback(target.Transform, callback.Call, () => target.SetActive(true));
            default:
                return null;
        }
    }

    /// <summary>
    /// Dresses the character in the body of <paramref name="template"/>: a copy is built for its
    /// skin, bound to this character's bones, and gone again; the character's own body parts are hidden.
    /// </summary>
    private static void PutOn(SceneObject character, MeshReplacer replacer, string template)
    {
        // When nothing is spawned, the character keeps its own look.
        if (!character.Runtime.Templates.TrySpawn(template, null, out var model))
            return;
        if (model.GetComponent<CharacterBody>() is { } modelBody)
        {
            CharacterSkin.Build(modelBody);
            replacer.sourceModelWithSkinnedMesh = model;
            // The character's own renderers go off only once the swap has succeeded; otherwise it
            // would be left with no visible body.
            if (replacer.ReplaceMesh() && character.GetComponent<CharacterBody>() is { } own)
            {
                foreach (var r in own.Renderers)
                    r.Enabled = false;
            }
        }
        // The copy only lends its skin, so it goes whether or not the swap worked.
        model.SetActive(false);
        model.Destroy();
    }
}
