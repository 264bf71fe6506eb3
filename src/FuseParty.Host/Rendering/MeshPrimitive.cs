/*
 * Selects the shape a MeshRenderer draws; Box comes first, so an unset Mesh means Box.
 */
namespace FuseParty.Host.Rendering;

public enum MeshPrimitive
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
}
