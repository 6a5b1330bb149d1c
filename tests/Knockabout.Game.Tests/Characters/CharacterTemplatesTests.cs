/*
 * Spawns the registered character templates and checks that they are complete, distinguishable and
 * physically able to hold their poses. The constructor registers the templates, so each test can
 * spawn by name at once. Tests that depend on physics first lay a ground box whose top is at Y =
 * 0, let the character settle for a tick, set an animation and compare bone heights later. The
 * last test follows an animation number from a level description to the animator.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Characters;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Ragdoll;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;
using Knockabout.Game.Content;
using Knockabout.Game.Flow;
using Knockabout.Game.Props;
using static Knockabout.Game.Tests.GameFixtures;

namespace Knockabout.Game.Tests.Characters;

[Collection(GameStateCollection.Name)]
public sealed class CharacterTemplatesTests : GameTestBase
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the registration is repeated for each
    /// spawned name.
    /// </summary>
    public CharacterTemplatesTests() => GameContent.RegisterTemplates(Runtime);

    /// <summary>
    /// Static because xUnit reads the names before it creates the test class; it therefore relies
    /// on the CharacterTemplates list and not on the registration in the constructor. The mannequin
    /// is added separately from that list.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string>();
        foreach (var t in CharacterTemplates.All)
            names.Add(t.Name);
        names.Add(CharacterTemplates.Mannequin);
        return names;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Spawn_EveryTemplate_HasTheCharacterPiecesOnItsRoot(string name)
    {
        var root = Runtime.Templates.Spawn(name);
        Tick();

        var ragdoll = root.GetComponent<RagdollAnimator>()!;
        var states = root.GetComponent<CharacterStates>()!;
        var animator = root.GetComponent<Animator>()!;
        Assert.Same(root.Transform, ragdoll.Transform);
        Assert.Equal(HumanPose.BoneCount, ragdoll.Bones.Count);
        // Looks for each Anims name as a state on layer 0, so a new enum value without a matching
        // state fails for every template.
        Assert.All(Enum.GetValues<Anims>(), a => Assert.True(animator.HasState(a.ToString(), 0), a.ToString()));
        Assert.Same(animator, root.GetComponent<CharacterAnims>()!.animator);
        // Reactions need a layer above the base one, so that they can play over the current pose
        // without replacing it.
        Assert.True(root.GetComponent<CharacterAnims>()!.reactionLayer > 0);
        Assert.Equal(CharacterState.Active, states.currentState);
        Assert.Equal(states.health, states.totalHealth);

        var face = root.GetComponent<CharacterBody>()!.Face!;
        var expressions = root.GetComponent<ExpressionHandler>()!;
        Assert.Same(face, expressions.turso);
        // Each expression other than None needs an entry, and its index must fall inside the
        // face's blend shapes: with 8 shapes, 0 to 7 are valid.
        Assert.All(Enum.GetValues<FacialExpression>().Where(e => e != FacialExpression.None),
            e => Assert.Contains(expressions.expressions, r => r.expression == e));
        Assert.All(expressions.expressions, r => Assert.InRange(r.index, 0, face.BlendShapeCount - 1));

        var hitBox = root.Transform.Find(HitAreas.HitBoxName)!.SceneObject;
        Assert.Equal(GameLayers.HitBox, hitBox.Layer);
        Assert.True(hitBox.GetComponent<BoxCollider>()!.IsTrigger);
        // The hit box must point at the ragdoll of this very character, because hits are
        // attributed through that reference.
        Assert.Same(ragdoll, hitBox.GetComponent<HitDetector>()!.characterRagdoll);
        Assert.Equal(HumanPose.BoneCount, root.GetComponent<HitEnabler>()!.boneMappings.Count);
        Assert.Same(states, root.GetComponentInChildren<HealthBar>()!.state);
        // Works both ways: the giant must have an Attacker, and any other template must not.
        Assert.Equal(name == CharacterTemplates.Giant, root.GetComponent<Attacker>() is not null);
    }

    [Fact]
    public void All_Templates_LookDifferentFromEachOther()
    {
        // Records and tuples are compared by value here, so two templates with the same shirt,
        // head-wear and outfit would collapse into one and lower the count.
        var looks = CharacterTemplates.All.Select(t => t.Description).ToArray();
        // At a glance a template is told by its shirt and what it wears on its head and body.
        Assert.Equal(looks.Length, looks.Select(d => (d.Shirt, d.HeadWear, d.Outfit)).Distinct().Count());
        Assert.Equal(looks.Length, looks.Select(d => (d.Shirt, d.Pants)).Distinct().Count());
        // Up to three repeats of a style are tolerated. Templates without a CharacterHeadWear give
        // null, which Distinct counts as one shared value.
        Assert.True(looks.Select(d => (d.HeadWear as CharacterHeadWear)?.Style).Distinct().Count() >= looks.Length - 3);
        // Rounding to a tenth merges near-equal heights, so 1.72 and 1.74 count as one; five
        // visibly different statures must remain.
        Assert.True(looks.Select(d => MathF.Round(d.Height * d.Size, 1)).Distinct().Count() >= 5);
        var giant = CharacterTemplates.Find(CharacterTemplates.Giant)!;
        Assert.True(giant.Description.Height * giant.Description.Size > looks.Where(d => d != giant.Description).Max(d => d.Height * d.Size) * 1.4f);
    }

    /// <summary>
    /// The listed parts are a required minimum and not the full set, so a template may gain further
    /// meshes without breaking its row.
    /// </summary>
    [Theory]
    [InlineData(CharacterTemplates.Police, new[] { "Visor", "Badge", "Belt" })]
    [InlineData(CharacterTemplates.King, new[] { "Crown", "Points", "Cape", "Ermine" })]
    [InlineData(CharacterTemplates.Footballer, new[] { "Stripe", "Number", "Sock" })]
    [InlineData(CharacterTemplates.Chef, new[] { "Puff", "Apron" })]
    [InlineData(CharacterTemplates.Doctor, new[] { "Mirror", "CoatTails" })]
    [InlineData(CharacterTemplates.Worker, new[] { "HardHat", "Vest", "Reflector" })]
    [InlineData(CharacterTemplates.Granny, new[] { "Bun", "Skirt" })]
    [InlineData(CharacterTemplates.Businessman, new[] { "Hat", "Tie", "Collar" })]
    public void Spawn_CharacterOfASetPiece_WearsWhatTellsItApart(string name, string[] parts)
    {
        var worn = Runtime.Templates.Spawn(name).GetComponent<CharacterBody>()!.Renderers.Select(r => r.Mesh!.Name).ToHashSet();
        Assert.All(parts, p => Assert.Contains(p, worn));
    }

    [Theory]
    [InlineData(CharacterTemplates.Woman)]
    [InlineData(CharacterTemplates.Giant)]
    public void Spawned_OnGround_StandsInItsPoseWithoutFalling(string name)
    {
        var ground = new SceneObject("Ground") { Tag = "Ground" };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var root = Runtime.Templates.Spawn(name);
        var head = root.GetComponent<CharacterBody>()!.GetBone(BoneId.Head)!;
        Tick();
        // The reference height is read after one tick, in the standing pose. A fall would bring
        // the head far below the 10 percent band allowed around it.
        var standingHead = head.Position.Y;
        root.GetComponent<CharacterAnims>()!.SetAnim(Anims.Waving);

        TickSeconds(3f);

        Assert.Equal(nameof(Anims.Waving), root.GetComponent<Animator>()!.GetCurrentStateName());
        Assert.InRange(head.Position.Y, standingHead * 0.9f, standingHead * 1.1f);
        // Unstable physics shows up as NaN or infinite positions, which this catches for each
        // bone.
        Assert.All(root.GetComponent<RagdollAnimator>()!.Bones, b => Assert.True(float.IsFinite(b.Transform.Position.Y)));
    }

    /// <summary>
    /// Compares bones of the simulated body and not of the animation, so it fails when the muscles
    /// are too weak to lift the arm. With a margin of 0.3, a head at 1.6 needs the hand above 1.9.
    /// </summary>
    [Theory]
    [InlineData(Anims.Waving, BoneId.RightHand, BoneId.Head, 0.3f)]
    [InlineData(Anims.Victory, BoneId.LeftHand, BoneId.Head, 0.3f)]
    [InlineData(Anims.Strong, BoneId.LeftHand, BoneId.LeftLowerArm, 0.1f)]
    [InlineData(Anims.Strong, BoneId.RightHand, BoneId.RightLowerArm, 0.1f)]
    public void Pose_RaisedArm_TheRagdollReachesIt(Anims anim, BoneId raised, BoneId below, float margin)
    {
        var ground = new SceneObject("Ground") { Tag = "Ground" };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var body = Runtime.Templates.Spawn(CharacterTemplates.Athlete).GetComponent<CharacterBody>()!;
        Tick();
        body.GetComponent<CharacterAnims>()!.SetAnim(anim);

        TickSeconds(1.5f);

        Assert.True(body.GetBone(raised)!.Position.Y > body.GetBone(below)!.Position.Y + margin,
            $"{raised} at {body.GetBone(raised)!.Position.Y:F2}, {below} at {body.GetBone(below)!.Position.Y:F2}");
    }

    [Fact]
    public void SpawnRecord_Anim97_PutsTheSpawnedPersonInBusWaiting1()
    {
        // The number 97 is given as plain JSON and must arrive as the BusWaiting1 value;
        // renumbering the Anims enum would silently change the pose in level data.
        RegisterLevel(Runtime, nameof(LevelName.BusStop), """
            {"sky":"Type1","isInstantiatedLevel":true,
             "path":[{"name":"S","position":[0,1.6,0],"action":"Stop","stage":0},{"name":"F","position":[0,1.6,5],"action":"Finish"}],
             "stages":[{"characters":[{"name":"A","template":"Man","position":[0,0,3],"anim":97}]}]}
            """);
        var level = Runtime.Templates.Spawn(nameof(LevelName.BusStop)).GetComponent<Level>()!;
        TickSeconds(0.5f);

        var man = Assert.Single(GameFixtures.Characters(level));
        Assert.Equal(nameof(Anims.BusWaiting1), man.GetComponent<Animator>()!.GetCurrentStateName());
        // Both places are checked, because the component's own field and the state the animator is
        // really playing could drift apart.
        Assert.Equal(Anims.BusWaiting1, man.GetComponent<CharacterAnims>()!.anim);
    }
}
