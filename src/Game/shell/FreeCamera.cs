using System.Numerics;

namespace ClinicRounds.Game;

/// <summary>
/// A camera for looking round a place as it is built: WASD or the arrows move along the view, Q and E go down and
/// up, Shift goes faster, a drag with the left mouse button turns the view, the number keys 1–9 jump to the
/// children of <see cref="Views"/> in order, and O starts or stops a slow orbit round <see cref="OrbitCentre"/>.
/// </summary>
public class FreeCamera : GameScript
{
    /// <summary>Metres per second; Shift multiplies it by <see cref="FastFactor"/>.</summary>
    public float Speed = 6f;
    public float FastFactor = 4f;
    public float DegreesPerPixel = 0.25f;
    /// <summary>Viewpoints: each child's position and rotation is one.</summary>
    public SceneObject? Views;
    /// <summary>The view to begin at, or −1 to begin where the camera stands.</summary>
    public int StartView = -1;
    public bool Orbiting;
    public Vector3 OrbitCentre;
    public float OrbitDegreesPerSecond = 8f;

    float _yaw, _pitch;

    protected override void OnStart()
    {
        if (StartView >= 0) GoTo(StartView);
        else ReadAngles();
    }

    protected override void OnUpdate()
    {
        float dt = GameTime.unscaledDeltaTime;
        for (int i = 0; i < 9; i++)
            if (Input.GetKeyDown(Key.D1 + i)) GoTo(i);
        if (Input.GetKeyDown(Key.O)) Orbiting = !Orbiting;

        if (Input.GetMouseButton(MouseButton.Left))
        {
            var d = Input.MouseDelta;
            _yaw += d.X * DegreesPerPixel;
            _pitch = Math.Clamp(_pitch - d.Y * DegreesPerPixel, -89f, 89f);
        }

        var t = Transform;
        if (Orbiting)
        {
            var offset = t.Position - OrbitCentre;
            var turned = Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, OrbitDegreesPerSecond * dt * Mathf.Deg2Rad));
            t.Position = OrbitCentre + turned;
            var look = OrbitCentre - t.Position;
            if (look.LengthSquared() > 1e-6f)
            {
                t.Rotation = Rotation.LookRotation(look);
                ReadAngles();
            }
            return;
        }

        t.Rotation = Rotation.Euler(_pitch, _yaw, 0);
        var move = Vector3.Zero;
        if (Input.GetKey(Key.W) || Input.GetKey(Key.Up)) move.Z += 1;
        if (Input.GetKey(Key.S) || Input.GetKey(Key.Down)) move.Z -= 1;
        if (Input.GetKey(Key.D) || Input.GetKey(Key.Right)) move.X += 1;
        if (Input.GetKey(Key.A) || Input.GetKey(Key.Left)) move.X -= 1;
        if (Input.GetKey(Key.E)) move.Y += 1;
        if (Input.GetKey(Key.Q)) move.Y -= 1;
        if (move == Vector3.Zero) return;
        bool fast = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        float step = Speed * (fast ? FastFactor : 1f) * dt;
        // Along the ground whatever the pitch, so looking down does not dive into the street.
        var heading = Rotation.Euler(0, _yaw, 0);
        var along = Vector3.Transform(new Vector3(move.X, 0, move.Z), heading);
        t.Position += (along + new Vector3(0, move.Y, 0)) * step;
    }

    void GoTo(int index)
    {
        if (Views == null || index >= Views.Transform.ChildCount) return;
        var view = Views.Transform.GetChild(index);
        Transform.Position = view.Position;
        Transform.Rotation = view.Rotation;
        Orbiting = false;
        ReadAngles();
    }

    void ReadAngles()
    {
        var e = Transform.EulerAngles;
        _pitch = e.X > 180 ? e.X - 360 : e.X;
        _yaw = e.Y;
    }
}
