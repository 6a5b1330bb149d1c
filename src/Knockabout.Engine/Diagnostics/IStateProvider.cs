using Knockabout.Engine.Scene;

namespace Knockabout.Engine.Diagnostics;

/// <summary>
/// Fills the state report the host writes when a run ends (<c>--state FILE</c>). The host puts in
/// every documented key with an empty value first; the provider overwrites the keys it knows.
/// Values may be null, booleans, numbers, strings, enumeration values (written as their names),
/// scene objects or components (written as <see cref="SceneObject.TraceName"/>), lists and
/// string-keyed dictionaries of these. Called once, on the main thread, after the last frame.
/// </summary>
public interface IStateProvider
{
    void FillState(IDictionary<string, object?> state);
}
