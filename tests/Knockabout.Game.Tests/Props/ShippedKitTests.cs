/*
 * Loads the shipped kit and, for each piece in it, builds a small level from JSON, hits the props
 * and looks for logged errors and bodies that have left the world. The JSON goes through
 * LevelFileReader and LevelBuilder, so a piece is resolved by name against the kit. All pieces
 * share one runtime, which is why each level is destroyed before the next is built.
 */
using System.Numerics;
using Knockabout.Engine.Diagnostics;
using Knockabout.Engine.Mathematics;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Scene;
using Knockabout.Game.Content;
using Knockabout.Game.Props;

namespace Knockabout.Game.Tests.Props;

/// <summary>Every set piece of the shipped kit, placed in a level of its own: it builds cleanly and its props react to a hit.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ShippedKitTests : GameTestBase
{
    [Fact]
    public void EveryPiece_PlacedAndHit_BuildsWithoutFaultAndStaysInTheWorld()
    {
        GameContent.RegisterTemplates(Runtime);
        var kit = Kit.Load(LevelCatalogue.DefaultContentFolder, ContentNames.Of(Runtime));
        Assert.True(kit.Errors.Count == 0, string.Join("\n", kit.Errors));
        Assert.NotEmpty(kit.Pieces);

        foreach (var name in kit.Pieces.Keys)
        {
            // The two dollar signs make single braces plain JSON; only the doubled ones around
            // name are filled in.
            var json = $$"""
                { "sky": "Type1",
                  "path": [ { "position": [0,1.6,-4], "action": "Stop", "stage": 0 }, { "position": [0,1.6,6], "action": "Finish" } ],
                  "stages": [ { "characters": [ { "template": "Man", "position": [3,0,3] } ] } ],
                  "objects": [
                    { "name": "Floor", "shape": "Plane", "size": [40, 0, 40], "tag": "Ground", "colliders": [ { "type": "Box", "size": [40, 1, 40], "center": [0, -0.5, 0] } ] },
                    { "piece": "{{name}}", "position": [0, 0, 2] } ] }
                """;
            var read = LevelFileReader.Read("BusStop.json", json, ContentNames.Of(Runtime), kit);
            Assert.True(read.IsValid, $"{name}: " + string.Join("\n", read.Errors));
            SceneObject level;
            string[] errors;
            using (var capture = Log.Capture(quiet: true))
            {
                level = LevelBuilder.Build(read.Value!, Runtime.Templates, null);
                TickSeconds(0.3f);
                // The argument is the vector from the point (0, 1.6, -6) to the prop: one at (0,
                // 0, 2) receives (0, -1.6, 8).
                foreach (var prop in level.GetComponentsInChildren<IInteractable>())
                    prop.Interact(((Behaviour)prop).Transform.Position - new Vector3(0f, 1.6f, -6f));
                TickSeconds(1.5f);
                // Copied while the capture is still open, so the check after the block does not
                // depend on it.
                errors = capture.Errors.ToArray();
            }
            Assert.True(errors.Length == 0, $"{name}: " + string.Join("\n", errors));
            // The floor's box has its top at 0 and its underside at -1, so a body below -3 has
            // fallen through or off it.
            foreach (var body in level.GetComponentsInChildren<RigidBody>())
                Assert.True(MathUtil.IsFinite(body.Transform.Position) && body.Transform.Position.Y > -3f, $"{name}: '{body.Name}' at {body.Transform.Position}");
            // The tick lets the destruction finish, so that nothing from this piece is left to
            // collide with the next.
            level.Destroy();
            Tick();
        }
    }
}
