using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Flow;

/// <summary>One row of the skies table: a sky kind and the sky material it shows.</summary>
public sealed record SkyBoxMapping(SkyBoxType skyBoxType, Sky skyBoxMaterial);
