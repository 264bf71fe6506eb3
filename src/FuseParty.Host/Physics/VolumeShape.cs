/*
 * Distinguishes sphere from box volumes; a value left unset is Sphere.
 */
namespace FuseParty.Host.Physics;

public enum VolumeShape
{
    Sphere,
    Box,
}
