namespace Engine.Rendering;

/// <summary>
/// The built-in shapes, each one unit across and centred on its object: a cube, a sphere of diameter 1, a
/// cylinder and a cone of diameter 1 and height 1 standing on the y axis, a 1 × 1 plane facing +y, a faceted
/// crystal and a soft disc.
/// </summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,

    /// <summary>A cut stone one unit across and one high: a flat table, a crown of sixteen facets and a pointed
    /// pavilion below the girdle, every facet flat so each catches the light on its own.</summary>
    Crystal,

    /// <summary>A 1 × 1 disc facing +y that fades from its material's colour in the middle to nothing at its rim:
    /// a soft contact shadow. Drawn after the solid meshes, over them, without hiding what lies behind.</summary>
    SoftDisc,
}
