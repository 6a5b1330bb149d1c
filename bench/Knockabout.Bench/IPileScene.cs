using System.Numerics;

namespace Knockabout.Bench;

/// <summary>One pile scene the physics benchmark steps: built by the engine or straight on Jitter2.</summary>
internal interface IPileScene : IDisposable
{
    void Step();

    /// <summary>How long the world's own step took in the last <see cref="Step"/>, ms (Jitter2's timings of its phases added up).</summary>
    double WorldStepMs { get; }

    /// <summary>
    /// The simulated bodies, in build order (each character's bones in layout order, then the
    /// props), the same order in both kinds of pile.
    /// </summary>
    int BodyCount { get; }

    /// <summary>Writes every body's state to <paramref name="state"/> (<see cref="PileBodies.Stride"/> floats a body, in build order).</summary>
    void ExportBodies(float[] state);

    /// <summary>Puts every body where <paramref name="state"/> has it, moving as it moves.</summary>
    void ImportBodies(float[] state);

    /// <summary>Starts the tree's boxes and pairs and the contacts afresh (<see cref="PileBodies.RefreshTree"/>).</summary>
    void RefreshTree();

    /// <summary>The fastest body's speed, units per second.</summary>
    float MaxSpeed { get; }

    /// <summary>Bodies not asleep.</summary>
    int AwakeBodies { get; }

    /// <summary>Lets resting bodies fall asleep (off while the step is timed, so every body costs its full share).</summary>
    bool AllowSleeping { set; }

    /// <summary>Casts one ray; true when it hit something.</summary>
    bool Raycast(Vector3 origin, Vector3 direction);
}
