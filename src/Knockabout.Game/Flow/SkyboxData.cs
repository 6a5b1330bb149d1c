using Knockabout.Engine.Rendering;
using Knockabout.Engine.Scene;

namespace Knockabout.Game.Flow;

/// <summary>The table of skies the levels choose from by <see cref="SkyBoxType"/>.</summary>
public sealed class SkyboxData
{
    private static SkyboxData? s_default;

    // Skies are materials a run may change (fades, tints): each run gets its own table.
    static SkyboxData() => RuntimeStatics.Register(() => s_default = null);

    public List<SkyBoxMapping> skyboxDatas = new();

    /// <summary>The game's skies: day, sunset, night, candy and storm for Type1 to Type5.</summary>
    public static SkyboxData Default => s_default ??= Create();

    /// <summary>The material of the first row whose kind is <paramref name="skyboxType"/>, or none.</summary>
    public Sky? GetSkybox(SkyBoxType skyboxType)
    {
        foreach (var mapping in skyboxDatas)
        {
            if (mapping.skyBoxType == skyboxType)
                return mapping.skyBoxMaterial;
        }
        return null;
    }

    private static SkyboxData Create()
    {
        var data = new SkyboxData();
        var presets = GameSkies.All();
        var types = Enum.GetValues<SkyBoxType>();
        for (var i = 0; i < types.Length && i < presets.Count; i++)
            data.skyboxDatas.Add(new SkyBoxMapping(types[i], presets[i]));
        return data;
    }
}
