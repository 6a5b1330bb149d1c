using Knockabout.Engine.Scene;
using Knockabout.Game.Characters;
using Knockabout.Game.Effects;
using Knockabout.Game.Screens;

namespace Knockabout.Game.Content;

/// <summary>The game's built-in templates and its authored content folder, registered on a runtime.</summary>
public static class GameContent
{
    /// <summary>Registers the templates the game builds in code (characters, meshes).</summary>
    public static void RegisterTemplates(Runtime runtime)
    {
        CharacterTemplates.Register(runtime.Templates);
        EffectsManager.RegisterTemplates(runtime.Templates);
    }

    /// <summary>Registers the built-in templates, the poses and every sound level of <paramref name="contentFolder"/>; faults are logged.</summary>
    public static LevelCatalogue RegisterAll(Runtime runtime, string contentFolder)
    {
        // Characters take their poses when they are built, so the folder's poses come first.
        PoseSet.Current = PoseFile.LoadLogged(contentFolder);
        RegisterTemplates(runtime);
        var catalogue = LevelCatalogue.Load(contentFolder, runtime);
        catalogue.LogErrors();
        catalogue.Register(runtime.Templates);
        ScreenTemplates.Register(runtime.Templates, ScreenTemplates.LoadChapters(contentFolder));
        return catalogue;
    }
}
