namespace Knockabout.Reliability;

/// <summary>Thrown from inside a frame by a run's probe to end the run on purpose (done, or a fault found).</summary>
public sealed class RunStopped(string reason) : Exception(reason);
