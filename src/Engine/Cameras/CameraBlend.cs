namespace ClinicRounds.Engine;

public enum CameraBlendStyle { Cut, EaseInOut, EaseIn, EaseOut, HardIn, HardOut, Linear, Custom }

/// <summary>How the camera brain moves from one virtual camera to the next.</summary>
public sealed class CameraBlend
{
    public CameraBlendStyle Style = CameraBlendStyle.EaseInOut;
    public float Duration = 2f;
}
