namespace Elemancer.Platform.Animation;

/// <summary>What a clip does to one named part (a descendant of the model found by name; empty names the model itself).</summary>
public readonly record struct ClipTrack(string Part, PartPoseFunction Pose);
