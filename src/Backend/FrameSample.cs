namespace ClinicRounds.Backend;

/// <summary>One presented frame as a harness sees it.</summary>
public readonly record struct FrameSample(long Frame, double Milliseconds, int DrawCalls, int MeshesDrawn, int MeshesInScene, long AllocatedBytes);
