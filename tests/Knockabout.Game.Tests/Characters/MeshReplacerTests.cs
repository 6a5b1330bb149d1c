/*
 * Checks MeshReplacer.ReplaceMesh, which puts the skinned mesh of one character onto the bones of
 * another. Setup spawns both characters and wires the component; each test then runs it as it is
 * or spoils an input first, and judges it by its return value, the captured log and, where one is
 * expected, the "ReplacedMesh" child under the rig.
 */
using Knockabout.Engine.Characters;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;

namespace Knockabout.Game.Tests.Characters;

[Collection(GameStateCollection.Name)]
public sealed class MeshReplacerTests : GameTestBase
{
    /// <summary>
    /// CharacterSkin.Build must run on the model before ReplaceMesh is called, since a source
    /// without a skinned mesh renderer is refused.
    /// </summary>
    private (MeshReplacer Replacer, SceneObject Rig, SceneObject Model) Setup()
    {
        CharacterTemplates.Register(Runtime.Templates);
        var rig = Runtime.Templates.Spawn(CharacterTemplates.Man);
        var model = Runtime.Templates.Spawn(CharacterTemplates.Businessman);
        CharacterSkin.Build(model.GetComponent<CharacterBody>()!);
        var replacer = rig.AddComponent<MeshReplacer>();
        replacer.sourceModelWithSkinnedMesh = model;
        replacer.targetRigRoot = rig.Transform;
        return (replacer, rig, model);
    }

    [Fact]
    public void ReplaceMesh_RigWithEveryBone_BindsTheSourceMeshToTheRigsBonesByName()
    {
        var (replacer, rig, model) = Setup();
        using var log = Log.Capture(quiet: true);

        Assert.True(replacer.ReplaceMesh());

        var replaced = rig.Transform.Find("ReplacedMesh")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        var source = model.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Same(source.SharedMesh, replaced.SharedMesh);
        Assert.Equal(source.Bones.Select(b => b.Name), replaced.Bones.Select(b => b.Name));
        // Names alone would also match the model's own bones; the parent check proves that these
        // are the rig's.
        Assert.All(replaced.Bones, b => Assert.Same(rig.Transform, b.Parent));
        Assert.Equal("Pelvis", replaced.RootBone!.Name);
        Assert.True(replaced.IsVisible);
        Assert.Contains(log.Lines, l => l.Message == "Skinned mesh replaced successfully.");
    }

    [Fact]
    public void ReplaceMesh_RigMissingABone_StopsAtItWithTheErrorNamingIt()
    {
        var (replacer, rig, _) = Setup();
        // Bones are looked up by object name, so the rename hides LeftHand while the rest of the
        // rig stays whole.
        rig.Transform.Find("LeftHand")!.SceneObject.Name = "Claw";
        using var log = Log.Capture(quiet: true);

        Assert.False(replacer.ReplaceMesh());

        Assert.Equal(["Could not find bone: LeftHand"], log.Errors);
        var left = rig.Transform.Find("ReplacedMesh")!.SceneObject.GetComponent<SkinnedMeshRenderer>()!;
        // Failure leaves the new child in place, but with no mesh assigned.
        Assert.Null(left.SharedMesh);
    }

    [Fact]
    public void ReplaceMesh_MissingFieldsOrNoSkinnedMesh_ReportsAndNeverThrows()
    {
        var (replacer, _, _) = Setup();
        using var log = Log.Capture(quiet: true);
        replacer.targetRigRoot = null;
        Assert.False(replacer.ReplaceMesh());
        // The rig root is put back so that the second call gets past the first check and fails on
        // the source.
        replacer.targetRigRoot = replacer.Transform;
        replacer.sourceModelWithSkinnedMesh = new SceneObject("Empty");
        Assert.False(replacer.ReplaceMesh());

        Assert.Equal("Missing source model or target rig root.", log.Errors.First());
        Assert.Contains("has no skinned mesh renderer", log.Errors.Last());
    }
}
