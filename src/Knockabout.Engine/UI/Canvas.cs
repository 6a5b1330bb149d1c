using Knockabout.Engine.Scene;

namespace Knockabout.Engine.UI;

/// <summary>
/// The root of a UI tree, or a nested canvas that draws as a layer of its own. Canvases draw in
/// ascending <see cref="SortingOrder"/>, ties in hierarchy order; later ones are on top and take
/// the pointer first. A nested canvas belongs to its parent canvas's layer unless it sets
/// <see cref="OverrideSorting"/>.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }

    /// <summary>For a nested canvas: draw this subtree as its own layer at <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>Whether this canvas starts a draw layer: a root canvas, or a nested one that overrides sorting.</summary>
    public bool IsLayerRoot => OverrideSorting || FindParentCanvas() is null;

    /// <summary>The nearest canvas above this one, or null for a root canvas.</summary>
    public Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas is not null)
                return canvas;
        }
        return null;
    }

    protected internal override void OnAttached() => SceneObject.Runtime.GetSystem<UISystem>().Register(this);

    protected internal override void OnDetached() => SceneObject.Runtime.FindSystem<UISystem>()?.Unregister(this);
}
