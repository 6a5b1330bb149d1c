
namespace Knockabout.Game.Services;

/// <summary>One named value of a Firebase event: a string, a 32- or 64-bit integer or a double.</summary>
public readonly record struct Parameter(string Name, object Value)
{
    public Parameter(string name, string value) : this(name, (object)value) { }
    public Parameter(string name, long value) : this(name, (object)value) { }
    public Parameter(string name, double value) : this(name, (object)value) { }
}
