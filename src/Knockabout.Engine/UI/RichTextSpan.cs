using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>A stretch of text in one style. <see cref="Color"/> and <see cref="SizeScale"/> are null/1 where the text's own apply.</summary>
public readonly record struct RichTextSpan(string Text, bool Bold, Color? Color, float SizeScale = 1f);
