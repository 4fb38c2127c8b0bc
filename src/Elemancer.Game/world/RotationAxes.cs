namespace Elemancer.Game.World;

/// <summary>Which axes a turn is about: the object's own or the world's.</summary>
public enum RotationAxes
{
    Own = 0,
    World = 1,
}
