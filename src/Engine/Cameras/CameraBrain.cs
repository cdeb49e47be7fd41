namespace ClinicRounds.Engine;

/// <summary>On the real camera: shows the live virtual camera of highest priority, blending between them.</summary>
public class CameraBrain : GameScript
{
    public CameraBlend DefaultBlend = new();
}
