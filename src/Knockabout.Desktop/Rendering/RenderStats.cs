namespace Knockabout.Desktop.Rendering;

/// <summary>Counts of one rendered frame.</summary>
/// <param name="DrawCalls">Mesh draw calls of the main pass (a batch counts once).</param>
public readonly record struct RenderStats(int DrawCalls, int ShadowCasters, int Particles, int MeshesOnGpu, int Batches);
