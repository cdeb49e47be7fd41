using System.Numerics;

namespace ClinicRounds.Engine;

/// <summary>
/// Base of the 2D colliders, which live in a plane and report trigger contacts to the scripts of both objects.
/// On a world object the plane is world XY: the shape sits at the transform's position plus <see cref="Offset"/>
/// (local units, scaled and turned with the object about Z). On a UI object (one with a <see cref="UIRect"/>)
/// the plane is the screen as scripts see it, in window pixels with the origin at the bottom-left and y up
/// (as <see cref="Input.MousePosition"/>): the shape sits at the centre of the element's rect, and
/// <see cref="Offset"/> and the sizes are reference pixels, scaled by the canvas. UI and world shapes only make
/// sense against their own kind.
/// </summary>
public abstract partial class Collider2D : PhysicsComponent
{
    public bool IsTrigger = true;
    public Vector2 Offset;

    internal Shape2D Shape;
    internal Rigidbody2D? Body;

    /// <summary>The 2D body on this object or the nearest ancestor that carries one, if any.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<Rigidbody2D>() is { IsActiveAndEnabled: true } rb) return rb;
            return null;
        }
    }

    /// <summary>Whether the point (in this collider's plane) lies inside the shape as placed now.</summary>
    public bool OverlapPoint(Vector2 point) => BuildShape().Contains(point);

    internal Shape2D BuildShape()
    {
        var placement = Place();
        return BuildShape(placement.center, placement.axisX, placement.scale);
    }

    /// <summary>The shape for a centre, a unit X axis and a per-axis scale from local units to the plane.</summary>
    internal abstract Shape2D BuildShape(Vector2 center, Vector2 axisX, Vector2 scale);

    (Vector2 center, Vector2 axisX, Vector2 scale) Place()
    {
        var o = SceneObject;
        var rect = o.GetComponent<UIRect>();
        if (rect != null)
        {
            float k = CanvasScale(o);
            var centre = Input.ToScreen(Ui2D.CurrentRect(rect, k).Center);
            var scale = new Vector2(k, k);
            return (centre + Offset * k, Vector2.UnitX, scale);
        }
        var t = Transform;
        var s = t.LossyScale;
        var p = t.TransformPoint(new Vector3(Offset, 0));
        var ax = Vector3.Transform(Vector3.UnitX, t.Rotation);
        var axis = new Vector2(ax.X, ax.Y);
        axis = axis.LengthSquared() > 1e-12f ? Vector2.Normalize(axis) : Vector2.UnitX;
        return (new Vector2(p.X, p.Y), axis, new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }

    /// <summary>The scale of the outermost canvas, which the layout pass hands down to nested ones.</summary>
    internal static float CanvasScale(SceneObject o)
    {
        Canvas? top = null;
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) top = c;
        return top?.ScaleFactor ?? 1f;
    }

    internal void RefreshShape() => Shape = BuildShape();

    private protected override void Join(World world) => PhysicsWorld2D.Of(world).Add(this);
    private protected override void Leave(World world) => world.GetSystem<PhysicsWorld2D>()?.Remove(this);
}
