namespace ClinicRounds.Engine;

/// <summary>A parameter an animator starts with, and its default value.</summary>
public sealed class AnimatorParameter
{
    public string Name = "";
    public AnimatorParameterType Type;
    public bool DefaultBool;
    public float DefaultFloat;
    public int DefaultInt;

    public AnimatorParameter() { }

    public AnimatorParameter(string name, AnimatorParameterType type) { Name = name; Type = type; }
}
