namespace ClinicRounds.Engine;

/// <summary>An engine service that runs at fixed points of the frame (physics, UI input, audio).</summary>
public interface IWorldSystem
{
    /// <summary>Before the per-frame hooks; input and UI events go here.</summary>
    void PreUpdate() { }
    /// <summary>Once per physics step, after the scripts' physics-step hooks.</summary>
    void FixedStep(float dt) { }
    /// <summary>After routines and late hooks, before the frame ends.</summary>
    void PostUpdate() { }
    /// <summary>Last of the frame, after the destroy queue and the scene switch: the world is as it will be drawn.</summary>
    void FrameEnd() { }
    /// <summary>The active scene is about to be replaced.</summary>
    void SceneUnloading() { }
}
