using Elemancer.Platform.Core;

namespace Elemancer.Game.World;

/// <summary>
/// A tool for whoever builds a character: it marks a rig whose ragdoll set-up is copied from another one
/// while the content is made. It has nothing to do while the game runs.
/// </summary>
public sealed class RagdollCopier : Component
{
}
