namespace ClinicRounds.Engine;

/// <summary>
/// The built-in shapes, all centred on the object's origin: Cube 1×1×1, Sphere diameter 1, Cylinder and Capsule
/// diameter 1 and height 2 along Y, Cone base diameter 1 and height 1 along Y (apex up), Torus ring diameter 1
/// in the XZ plane, Hemisphere diameter 1 dome up from the origin, Plane 10×10 facing up, Quad 1×1 facing −Z.
/// LowSphere and LowCylinder are the same shapes with far fewer faces, for scenery seen from afar (a town's trees
/// and posts), where a software renderer pays for every triangle.
/// </summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
    Cone,
    Torus,
    Hemisphere,
    LowSphere,
    LowCylinder,
}
