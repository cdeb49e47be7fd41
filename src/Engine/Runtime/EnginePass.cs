namespace ClinicRounds.Engine;

/// <summary>
/// The frame's own places for engine components that would otherwise share the game scripts' lists, so what
/// a script sees of them never depends on which was enabled first.
/// </summary>
internal enum EnginePass
{
    None,
    /// <summary>After routines, before animation: sequences set this frame's states and places before the animators run.</summary>
    Sequencer,
    /// <summary>After routines, before late update: late hooks see this frame's poses, update hooks last frame's.</summary>
    Animation,
    /// <summary>Right after the animators: solvers bend the fresh pose toward their targets.</summary>
    IK,
    /// <summary>After late update: the view follows wherever the scripts left the virtual cameras.</summary>
    Cameras,
}
