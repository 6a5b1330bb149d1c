/*
 * Follows death callbacks from level JSON to their effects in a running level. The reading tests
 * put a faulty callback, voice or source into the text built by Level and expect an error with the
 * right JSON path and reason. The death test registers the same kind of text as a real level,
 * spawns it, kills the character and checks what each callback did to its target. Both depend on
 * the objects declared in Objects.
 */
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Audio;
using Knockabout.Game.Characters;
using Knockabout.Game.Content;
using Knockabout.Game.Flow;

namespace Knockabout.Game.Tests.Content;

/// <summary>Death callbacks and voices written in level files: how they are read, checked and bound.</summary>
[Collection(GameStateCollection.Name)]
public sealed class DeathCallbackTests : GameTestBase
{
    /// <summary>
    /// The objects differ in what they lack: Lamp has no body and Group no mesh, while Crate has a
    /// kinematic body, so that Drop has something to release. The fault rows and the death test
    /// rely on these differences.
    /// </summary>
    private const string Objects = """
        [ { "name": "Lamp", "shape": "Sphere", "radius": 0.2, "position": [2,2,4] },
          { "name": "Crate", "shape": "Box", "size": [0.5,0.5,0.5], "position": [-2,3,4], "colliders": [ { "type": "Box", "size": [0.5,0.5,0.5] } ], "body": { "mass": 2, "kinematic": true } },
          { "name": "Vase", "shape": "Cylinder", "radius": 0.2, "height": 0.6, "position": [1,0.3,5] },
          { "name": "Group", "position": [0,0,6] } ]
        """;

    /// <summary>
    /// onDeath goes in as raw JSON and must be a whole array. extra is spliced in right after the
    /// position, so it must be empty or start with a comma.
    /// </summary>
    private static string Level(string onDeath, bool spawned = false, string extra = "") => $$"""
        { "sky": "Type1", "isInstantiatedLevel": {{(spawned ? "true" : "false")}},
          "path": [ { "position": [0,1.7,-4], "action": "Stop", "stage": 0 }, { "position": [0,1.7,4], "action": "Finish" } ],
          "stages": [ { "characters": [ { "name": "King", "template": "Man", "position": [0,0,3]{{extra}}, "onDeath": {{onDeath}} } ] } ],
          "objects": {{Objects}} }
        """;

    /// <summary>
    /// Each row holds a callback list, the JSON path of its fault and a piece of the reason. A
    /// missing property has no place of its own and is reported at the callback, onDeath[0]; a
    /// wrong or surplus one is reported at its own path, such as onDeath[0].target or
    /// onDeath[0].bones[0].
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { """[ { "call": "Explode" } ]""", "$.stages[0].characters[0].onDeath[0].call", "no operation 'Explode'" },
        { """[ { "call": "Hide" } ]""", "$.stages[0].characters[0].onDeath[0]", "needs a \"target\"" },
        { """[ { "call": "Hide", "target": "Moon" } ]""", "$.stages[0].characters[0].onDeath[0].target", "no object of the level is named 'Moon'" },
        { """[ { "call": "Break Character", "target": "Group" } ]""", "$.stages[0].characters[0].onDeath[0].target", "'Group' has no mesh to break" },
        { """[ { "call": "Drop", "target": "Lamp" } ]""", "$.stages[0].characters[0].onDeath[0].target", "'Lamp' has no \"body\" to drop" },
        { """[ { "call": "Dismember Bone" } ]""", "$.stages[0].characters[0].onDeath[0]", "needs \"bones\"" },
        { """[ { "call": "Dismember Bone", "bones": ["Pelvis"] } ]""", "$.stages[0].characters[0].onDeath[0].bones[0]", "cannot come off" },
        { """[ { "call": "Dismember Bone", "bones": ["Tail"] } ]""", "$.stages[0].characters[0].onDeath[0].bones[0]", "\"Tail\" is not a bone name" },
        { """[ { "call": "Dismember Bone", "bones": ["Head"], "target": "Lamp" } ]""", "$.stages[0].characters[0].onDeath[0].target", "takes no \"target\"" },
        { """[ { "call": "Hide", "target": "Lamp", "bones": ["Head"] } ]""", "$.stages[0].characters[0].onDeath[0].bones", "only \"Dismember Bone\" takes \"bones\"" },
        { """[ { "call": "Replace Skinned Mesh" } ]""", "$.stages[0].characters[0].onDeath[0]", "needs a \"source\"" },
        { """[ { "call": "Hide", "target": "Lamp", "when": 1 } ]""", "$.stages[0].characters[0].onDeath[0].when", "unknown property 'when'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Read_BadCallback_ReportsPlaceAndReason(string onDeath, string place, string reason)
    {
        var result = LevelFileReader.Read("BusStop.json", Level(onDeath));

        Assert.False(result.IsValid);
        Assert.Contains(result.Errors, e => e.Place == place && e.Reason.Contains(reason, StringComparison.Ordinal));
    }

    [Fact]
    public void Read_UnknownVoiceOrSourceTemplate_IsAFault()
    {
        // Man must pass as a template because the character itself uses it, while Robot is
        // refused. The second check accepts everything, so neither expected fault comes from it.
        var names = new ContentNames(t => t is "Man" or "Woman", _ => true);
        var voice = LevelFileReader.Read("BusStop.json", Level("[]", extra: """, "voice": "Humming" """), names);
        var source = LevelFileReader.Read("BusStop.json", Level("""[ { "call": "Replace Skinned Mesh", "source": "Robot" } ]"""), names);

        Assert.Contains(voice.Errors, e => e.Place == "$.stages[0].characters[0].voice");
        Assert.Contains(source.Errors, e => e.Place == "$.stages[0].characters[0].onDeath[0].source" && e.Reason.Contains("'Robot'"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Death_RunsEveryCallbackOnItsTarget_AndTheVoicePlaysUntilThen(bool spawned)
    {
        GameContent.RegisterTemplates(Runtime);
        var onDeath = """
            [ { "call": "Hide", "target": "Lamp" }, { "call": "Drop", "target": "Crate" }, { "call": "Break Character", "target": "Vase" },
              { "call": "Dismember Bone", "bones": ["LeftUpperArm"] }, { "call": "Replace Skinned Mesh", "source": "Businessman" } ]
            """;
        GameFixtures.RegisterLevel(Runtime, nameof(LevelName.Level1), Level(onDeath, spawned, """, "voice": "BrainRotSound" """));
        var level = Runtime.Templates.Spawn(nameof(LevelName.Level1)).GetComponent<Level>()!;
        for (var i = 0; i < 30 && !level.IsSpawned; i++)
            Tick();
        Tick();
        var king = level.stages[0].characterStates.Single();
        var find = (string name) => level.Transform.FindDeep(name)!.SceneObject;
        // References are taken before the death, because it destroys the vase, which could not be
        // relied on to be found by name afterwards.
        var lamp = find("Lamp");
        var crate = find("Crate").GetComponent<RigidBody>()!;
        var vase = find("Vase");
        var voice = king.GetComponent<CharacterSounds>()!;
        Assert.Equal(ClipType.BrainRotSound, voice.sound);
        Assert.True(voice.source!.IsPlaying);
        // Without this starting state, the later check that the crate is no longer kinematic would
        // prove nothing.
        Assert.True(crate.IsKinematic);

        // Capture starts before the hit, since the mesh swap logs its success while the death is
        // handled.
        using var log = Log.Capture(quiet: true);
        GameFixtures.Hit(king);
        Tick();

        Assert.False(lamp.ActiveSelf);
        Assert.False(crate.IsKinematic);
        Assert.True(vase.IsDestroyed);
        // The count spans the whole runtime, so chunks from anything but the vase would upset it.
        Assert.Equal(12, Runtime.FindAll<MeshRenderer>().Count(r => r.Name == "Chunk"));
        Assert.True(king.GetComponent<RagdollAnimator>()!.GetBone(BoneId.LeftUpperArm)!.IsDetached);
        // The swap succeeds even though the same list also takes off the left upper arm.
        Assert.NotNull(king.Transform.Find("ReplacedMesh"));
        Assert.Contains("Skinned mesh replaced successfully.", log.Lines.Select(l => l.Message));
        Assert.False(voice.source.IsPlaying);
    }
}
