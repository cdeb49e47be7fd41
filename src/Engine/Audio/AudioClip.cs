namespace ClinicRounds.Engine;

/// <summary>A sound: mono float samples. Made at start-up from a recipe or read from a small file.</summary>
public sealed partial class AudioClip
{
    public string Name = "";
    public int SampleRate = 22050;
    public float[] Samples = Array.Empty<float>();
    public float Length => Samples.Length / (float)SampleRate;
    /// <summary>Backend data (a loaded sound), owned by the audio device.</summary>
    internal object? DeviceHandle;
    public object? Handle { get => DeviceHandle; set => DeviceHandle = value; }
}
