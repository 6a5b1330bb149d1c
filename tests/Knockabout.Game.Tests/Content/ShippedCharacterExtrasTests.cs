/*
 * Compares the characters of each shipped level as spawned with the records they come from. The
 * theory registers the content, spawns one level's template, ticks until the level reports itself
 * spawned, then walks records and live characters side by side. The fact spawns nothing: it reads
 * the catalogue alone and requires that death callbacks and voices occur in the content at all, so
 * the theory's callback counts cannot all be zero against zero.
 */
using Knockabout.Game.Characters;
using Knockabout.Game.Content;
using Knockabout.Game.Flow;

namespace Knockabout.Game.Tests.Content;

/// <summary>What the shipped levels give their characters beyond the template: detachable props, death callbacks, voices.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ShippedCharacterExtrasTests : GameTestBase
{
    public static TheoryData<string> Levels() => GameFixtures.ShippedLevels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void ShippedLevel_EveryDetachablePropIsListedAndHasACollider(string name)
    {
        var catalogue = GameContent.RegisterAll(Runtime, LevelCatalogue.DefaultContentFolder);
        var file = catalogue.Levels.Single(l => l.Name == name);
        var level = Runtime.Templates.Spawn(name).GetComponent<Level>()!;
        // Spawning takes several frames; the cap of 200 ticks keeps a level that never reports
        // itself spawned from hanging the run.
        for (var i = 0; i < 200 && !level.IsSpawned; i++)
            Tick();

        // Both sides are flattened stage by stage, so index i means the same character in both
        // only while spawning keeps the file's order.
        var records = file.Stages.SelectMany(s => s.Characters).ToArray();
        var characters = level.stages.SelectMany(s => s.characterStates).ToArray();
        Assert.Equal(records.Length, characters.Length);
        for (var i = 0; i < records.Length; i++)
        {
            var detachable = records[i].Props.Where(p => p.IsDetachable).ToArray();
            Assert.All(detachable, p => Assert.NotEmpty(p.Object!.Colliders));
            Assert.Equal(detachable.Length, characters[i].GetComponent<CharacterObjects>()!.detachables.Count);
            Assert.Equal(records[i].OnDeath.Length, characters[i].GetComponent<CharacterSubState>()!.OnDeadStateCallbacks.Count);
        }
    }

    [Fact]
    public void ShippedLevels_SeveralHaveDeathCallbacksAndVoices()
    {
        var catalogue = LevelCatalogue.Load(LevelCatalogue.DefaultContentFolder);
        var characters = catalogue.Levels.SelectMany(l => l.Stages.SelectMany(s => s.Characters).Select(c => (Level: l.Name, Character: c))).ToArray();

        // Distinct makes this count levels: two characters with callbacks in one level count once.
        Assert.True(characters.Where(c => c.Character.OnDeath.Length > 0).Select(c => c.Level).Distinct().Count() >= 2);
        Assert.Contains(characters, c => c.Character.OnDeath.Any(d => d.Call == "Dismember Bone"));
        Assert.Contains(characters, c => c.Character.OnDeath.Any(d => d.Call == "Drop"));
        Assert.Contains(characters, c => c.Character.OnDeath.Any(d => d.Call == "Hide"));
        Assert.True(characters.Count(c => c.Character.Voice is not null) >= 2);
    }
}
