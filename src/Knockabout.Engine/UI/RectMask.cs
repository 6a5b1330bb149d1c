using Knockabout.Engine.Scene;

namespace Knockabout.Engine.UI;

/// <summary>
/// Clips the drawing and the pointer hits of its children to its rect's bounds on the canvas
/// (a scroll view's viewport). Nested masks intersect.
/// </summary>
public sealed class RectMask : Component
{
}
