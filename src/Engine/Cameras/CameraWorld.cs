namespace ClinicRounds.Engine;

/// <summary>The enabled virtual cameras of one world, in the order they were enabled.</summary>
public sealed class CameraWorld : IWorldSystem
{
    readonly List<VirtualCamera> _cameras = new();
    long _stamp;

    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    public static CameraWorld Of(World world) => world.GetSystem<CameraWorld>()!;

    internal void Add(VirtualCamera cam)
    {
        cam.EnableStamp = ++_stamp;
        if (!_cameras.Contains(cam)) _cameras.Add(cam);
    }

    internal void Remove(VirtualCamera cam) => _cameras.Remove(cam);

    /// <summary>The live camera of highest priority; of equals, the one enabled last.</summary>
    public VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var c in _cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.EnableStamp > best.EnableStamp)) best = c;
            }
            return best;
        }
    }
}
