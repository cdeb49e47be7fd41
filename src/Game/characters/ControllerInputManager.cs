using System.Numerics;

namespace ClinicRounds.Game;

/// <summary>
/// Reads the stick (on screen, or WASD and the arrows) and "Run" every frame and hands the character a
/// movement relative to the camera: walking asks for half the stride, running for all of it.
/// </summary>
public class ControllerInputManager : ListedScript, IUpdateOptimizer
{
    /// <summary>False feeds a standing request every frame, so the character settles and stops.</summary>
    public bool CanControl = true;
    public GroundMechanics? m_Character;
    /// <summary>The camera the movement is relative to; empty takes the real camera.</summary>
    public Transform? m_Cam;
    public Vector3 m_CamForward;
    public Vector3 m_Move;
    public bool m_Run;

    protected override void OnStart()
    {
        if (m_Cam == null && CameraManager.Instance?.CameraBrain is { } brain) m_Cam = brain.Transform;
        m_Character = GetComponent<GroundMechanics>();
    }

    public void TickUpdate() => InputHandler();

    public void InputHandler()
    {
        if (m_Character == null) return;
        if (!CanControl)
        {
            m_Character.Move(Vector3.Zero);
            return;
        }
        // While the doctor walks, the arrows are the stick and not a menu's highlight; a paused game's panel has them.
        if (GameTime.timeScale > 0f) TouchInput.ClaimArrowKeys();
        float h = TouchInput.GetAxis("Horizontal");
        float v = TouchInput.GetAxis("Vertical");
        Vector3 move;
        if (m_Cam != null && m_Cam.SceneObject.IsAlive)
        {
            var forward = m_Cam.Forward;
            forward.Y = 0f;
            // A camera looking straight down has no forward on the ground: its top edge points ahead instead.
            if (forward.LengthSquared() < 1e-8f) { forward = m_Cam.Up; forward.Y = 0f; }
            m_CamForward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
            move = v * m_CamForward + h * m_Cam.Right;
        }
        else move = v * Vector3.UnitZ + h * Vector3.UnitX;
        m_Run = TouchInput.GetButton("Run");
        move *= m_Run ? 1f : 0.5f;
        m_Move = move;
        m_Character.Move(m_Move);
    }
}
