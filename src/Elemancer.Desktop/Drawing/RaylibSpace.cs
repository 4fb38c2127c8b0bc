using System.Numerics;

namespace Elemancer.Desktop.Drawing;

/// <summary>
/// The game's world has x right, y up and z forward; raylib's is right-handed. Drawing mirrors z, so
/// every world point and direction handed to raylib goes through here.
/// </summary>
internal static class RaylibSpace
{
    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    public static Vector3 Direction(Vector3 world) => new(world.X, world.Y, -world.Z);
}
