using Knockabout.Engine.Scene;

namespace Knockabout.Game.Content;

/// <summary>
/// The names a level file may refer to outside itself: registered templates (characters, carried
/// props) and the meshes of the library. The game and the content check read levels with the same
/// names, so a level that one of them leaves out the other leaves out too.
/// </summary>
public sealed record ContentNames(Func<string, bool> HasTemplate, Func<string, bool> HasMesh)
{
    /// <summary>The templates and meshes registered on <paramref name="runtime"/>.</summary>
    public static ContentNames Of(Runtime runtime)
    {
        var templates = runtime.Templates;
        var meshes = runtime.GetSystem<MeshLibrary>();
        return new ContentNames(templates.Has, meshes.Has);
    }
}
