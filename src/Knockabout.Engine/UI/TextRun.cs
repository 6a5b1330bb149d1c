using System.Numerics;

namespace Knockabout.Engine;

/// <summary>
/// One piece of laid-out text in one style: its top-left in the text's layout space (canvas
/// units, y down), its size and its colour (before canvas-group alpha).
/// </summary>
public readonly record struct TextRun(string Text, Vector2 Position, float FontSize, bool Bold, Color Color, float Width);
