namespace Elemancer.Platform.Physics;

/// <summary>A report waiting to be delivered after the step.</summary>
internal readonly record struct ContactEvent(ContactEventKind Kind, Collider First, Collider Second, bool ToFirst, bool ToSecond, Collision? ForFirst = null, Collision? ForSecond = null);
