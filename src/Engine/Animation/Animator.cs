namespace ClinicRounds.Engine;

/// <summary>Plays the states of its controller by name and holds bool, float and int parameters.</summary>
public class Animator : GameScript
{
    public AnimatorController? Controller;
    /// <summary>Playback speed multiplier.</summary>
    public float Speed = 1f;

    public void Play(string state) { }
    public void SetBool(string name, bool value) { }
    public void SetFloat(string name, float value) { }
    public void SetInteger(string name, int value) { }
    public bool GetBool(string name) => false;
    public float GetFloat(string name) => 0f;
    public int GetInteger(string name) => 0;
    /// <summary>The bone of the figure with that name under this animator's object, or null.</summary>
    public Transform? GetBoneTransform(string bone) => null;
}
