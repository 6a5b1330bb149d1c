using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Content;

public sealed record MaterialRecord(string Name, Color Color, ShadingModel Shading, bool Transparent);
