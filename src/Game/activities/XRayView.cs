namespace ClinicRounds.Game;

/// <summary>
/// The scanner's picture: shows the bones while the scan bar is filling (with a short linger so the picture
/// does not flicker between frames), and keeps them up once <see cref="ShowResult"/> has run.
/// </summary>
public sealed class XRayView : GameScript
{
    /// <summary>The scan bar's fill image; the bones show while its fill amount grows.</summary>
    public Image? Progress;
    public SceneObject? Bones;
    public float Linger = 0.2f;
    /// <summary>Keep the bones shown regardless of the scan.</summary>
    public bool Hold;

    float _lastFill = -1f;
    float _showFor;

    protected override void OnEnable()
    {
        _lastFill = -1f;
        _showFor = 0f;
    }

    protected override void OnUpdate()
    {
        float fill = Progress.IsLive() ? Progress!.FillAmount : 0f;
        if (_lastFill >= 0f && fill > _lastFill) _showFor = Linger;
        else if (_showFor > 0f) _showFor -= GameTime.deltaTime;
        _lastFill = fill;

        bool show = Hold || _showFor > 0f;
        if (Bones.IsLive() && Bones!.ActiveSelf != show) Bones.SetActive(show);
    }

    public void ShowResult() => Hold = true;

    public void HideResult()
    {
        Hold = false;
        _showFor = 0f;
    }
}
