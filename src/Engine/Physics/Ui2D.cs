namespace ClinicRounds.Engine;

/// <summary>Where a UI element is now, for 2D physics between layout passes.</summary>
internal static class Ui2D
{
    /// <summary>
    /// The element's rect (window pixels, top-left origin) from its own placement values and the rect its parent
    /// got in the last layout pass, so a script or body that moved it since that pass is seen where it is now.
    /// </summary>
    public static RectF CurrentRect(UIRect rect, float scale)
    {
        var o = rect.SceneObject;
        if (o.GetComponent<Canvas>() is { IsRoot: true }) return rect.ScreenRect;
        for (var p = o.Transform.Parent; p != null; p = p.Parent)
        {
            var pr = p.SceneObject.GetComponent<UIRect>();
            if (pr != null) return rect.Compute(pr.ScreenRect, scale);
        }
        return rect.ScreenRect;
    }
}
