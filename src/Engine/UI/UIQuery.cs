using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Finds UI elements on screen for automated playthroughs: locate a button by name, take its centre in
/// window pixels, move the pointer there and click through the input layer.
/// </summary>
public static class UIQuery
{
    static UISystem Ui(World w)
    {
        ArgumentNullException.ThrowIfNull(w);
        // What the last frame laid out is what the player sees.
        return UISystem.Of(w);
    }

    /// <summary>The topmost element that catches pointers at a window point (top-left origin), or null.</summary>
    public static SceneObject? ElementAt(World world, Vector2 screenPosTopLeft) => Ui(world).HitTest(screenPosTopLeft);

    /// <summary>The object a press at that point would reach (the hit or the ancestor that handles pointers), or null.</summary>
    public static SceneObject? TargetAt(World world, Vector2 screenPosTopLeft) => UISystem.HandlerFor(Ui(world).HitTest(screenPosTopLeft));

    /// <summary>The first active UI object with that name, or null.</summary>
    public static SceneObject? Find(World world, string name) => Ui(world).FindByName(name);

    /// <summary>Centre of an element's rect in window pixels, origin top-left.</summary>
    public static Vector2 ScreenCenterOf(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var ui = Ui(obj.World ?? throw new InvalidOperationException($"'{obj.Path}' is in no world"));
        var rect = obj.GetComponent<UIRect>() ?? throw new ArgumentException($"'{obj.Path}' is not a UI element (it has no UIRect)", nameof(obj));
        if (!obj.ActiveInHierarchy || rect.LayoutFrame != ui.LayoutFrame) throw new InvalidOperationException($"'{obj.Path}' is not on screen (inactive or outside every canvas)");
        return rect.ScreenRect.Center;
    }

    /// <summary>True when a press at the object's centre would reach it and it is an interactable widget (or a plain pointer target).</summary>
    public static bool IsClickable(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.GetComponent<UIRect>() == null) return false;
        var target = TargetAt(obj.World!, ScreenCenterOf(obj));
        if (target != obj) return false;
        var sel = obj.GetComponent<Selectable>();
        return sel == null || sel.IsInteractable;
    }
}
