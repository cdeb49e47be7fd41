namespace ClinicRounds.Backend;

/// <summary>
/// One presented frame as a harness sees it: its whole time and the parts of it spent stepping the world,
/// sending the 3D scene, sending the UI and presenting (where a software renderer finishes the pixels), and the
/// triangles the 3D scene sent.
/// </summary>
public readonly record struct FrameSample(long Frame, double Milliseconds, int DrawCalls, int MeshesDrawn, int MeshesInScene, long AllocatedBytes,
    double StepMs = 0, double SceneMs = 0, double UIMs = 0, double PresentMs = 0, int Triangles = 0);
