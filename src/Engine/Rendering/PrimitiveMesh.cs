namespace Engine.Rendering;

/// <summary>
/// The built-in shapes, each one unit across and centred on its object: a cube, a sphere of diameter 1, a
/// cylinder and a cone of diameter 1 and height 1 standing on the y axis, and a 1 × 1 plane facing +y.
/// </summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
}
