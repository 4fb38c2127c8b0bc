namespace Elemancer.Platform.Animation;

/// <summary>An animation event: at <paramref name="Time"/> seconds into the clip, the parameterless operation <paramref name="Operation"/> is called on the components of the object that plays it.</summary>
public readonly record struct ClipEvent(float Time, string Operation);
