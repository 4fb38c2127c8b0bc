namespace Elemancer.Game.Flow;

/// <summary>A combination part that starts working when its segment is activated.</summary>
public interface IActivateableOnSegmentStart
{
    void Activate();
}
