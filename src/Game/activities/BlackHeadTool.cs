namespace ClinicRounds.Game;

/// <summary>
/// Extracting blackheads. While held, the tool looks straight ahead through the skin and catches every
/// blackhead on that line: the blackhead loses its collider so it cannot be caught again, the tool hides and
/// stops moving, and the blackhead's own extraction takes over, which ends by calling <see cref="Removed"/> and
/// <see cref="Revert"/>. The work is done on the first frame after the last blackhead is removed.
/// </summary>
public class BlackHeadTool : ProgressTool
{
    /// <summary>Tag of the blackheads counted at start-up.</summary>
    public const string BlackHeadTag = "BlackHead";
    /// <summary>The camera's view angle while a blackhead is extracted, and after.</summary>
    public const float ExtractFOV = 20f, SearchFOV = 40f;

    public int TotalBlackHeads = 1;
    public int BlackHead;
    /// <summary>The tool's visible mesh, hidden during an extraction.</summary>
    public MeshRenderer? toolmesh;

    // More blackheads than this on one line is not a face.
    readonly RaycastHit[] _hits = new RaycastHit[16];

    protected override void Prepare()
    {
        int count = World?.FindAllWithTag(BlackHeadTag).Count ?? 0;
        TotalBlackHeads = count;
        BlackHead = count;
        base.Prepare();
    }

    protected override void OnUpdate()
    {
        // Unprepared, the tool ignores everything, including its zero count.
        if (isDone || ProgressBar == null) return;
        if (BlackHead <= 0)
        {
            Complete();
            return;
        }
        if (!Held) return;
        int n = Physics.RaycastNonAlloc(Transform.Position, Transform.Forward, _hits);
        for (int i = 0; i < n; i++)
        {
            var struck = _hits[i].Collider!.SceneObject;
            if (struck.Tag == detectableTag) OnTarget(_hits[i]);
        }
    }

    /// <summary>Catches one blackhead and hands it over to its extraction.</summary>
    protected override void OnTarget(in RaycastHit hit)
    {
        var struck = hit.Collider!.SceneObject;
        Destroy(struck.GetComponent<BoxCollider>() ?? hit.Collider);
        var movement = GetComponentInParent<ToolMovement>();
        if (movement != null)
        {
            movement.camFOV = ExtractFOV;
            movement.Enabled = false;
        }
        if (toolmesh != null) toolmesh.Enabled = false;
        World?.Platform.Vibrate();
    }

    protected override void OnRelease() { }

    /// <summary>One blackhead is out: the bar shows the share removed.</summary>
    public void Removed()
    {
        BlackHead--;
        SetFill(1f - BlackHead / (float)TotalBlackHeads);
    }

    /// <summary>Gives the tool back after an extraction: visible, movable, the view widened again.</summary>
    public void Revert()
    {
        var movement = GetComponentInParent<ToolMovement>();
        if (movement != null)
        {
            movement.camFOV = SearchFOV;
            movement.Enabled = true;
        }
        if (toolmesh != null) toolmesh.Enabled = true;
    }
}
