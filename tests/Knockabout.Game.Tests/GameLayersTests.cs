/*
 * Checks that the game's layer constants and the engine's layer table agree on names and numbers.
 */
using Knockabout.Engine.Physics;

namespace Knockabout.Game.Tests;

public sealed class GameLayersTests
{
    [Theory]
    [InlineData("Default", GameLayers.Default)]
    [InlineData("TransparentFX", GameLayers.TransparentFX)]
    [InlineData("Ignore Raycast", GameLayers.IgnoreRaycast)]
    [InlineData("Ground", GameLayers.Ground)]
    [InlineData("Water", GameLayers.Water)]
    [InlineData("UI", GameLayers.UI)]
    [InlineData("RagdollCharacter", GameLayers.RagdollCharacter)]
    [InlineData("Obstacle", GameLayers.Obstacle)]
    [InlineData("Prop", GameLayers.Prop)]
    [InlineData("Projectile", GameLayers.Projectile)]
    [InlineData("Debris", GameLayers.Debris)]
    [InlineData("Weapon", GameLayers.Weapon)]
    [InlineData("HitBox", GameLayers.HitBox)]
    public void EveryGameLayer_IsKnownToTheEngineByItsName(string name, int layer)
    {
        // Both directions are checked, so two names sharing one number cannot pass. A new game
        // layer needs its own InlineData row, since the rows are written by hand.
        Assert.Equal(layer, Layers.NameToLayer(name));
        Assert.Equal(name, Layers.LayerToName(layer));
    }
}
