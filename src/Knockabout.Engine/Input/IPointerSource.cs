namespace Knockabout.Engine.Input;

/// <summary>Where pointer samples come from: the mouse on the desktop, a script or a test.</summary>
public interface IPointerSource
{
    PointerSample Sample();
}
