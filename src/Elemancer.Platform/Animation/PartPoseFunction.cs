namespace Elemancer.Platform.Animation;

/// <summary>
/// Places one part of a model at <paramref name="normalizedTime"/> of a clip (0 at its start, 1 at its end),
/// given the part's pose at rest (its local pose when the model first played the clip).
/// </summary>
public delegate PartPose PartPoseFunction(float normalizedTime, in PartPose rest);
