using Elemancer.Platform.Core;

namespace Elemancer.Game.World;

/// <summary>
/// A tool for whoever lays out a scene: it names a template and the placed objects to swap for copies of it
/// while the content is made. It has nothing to do while the game runs.
/// </summary>
public sealed class TemplateReplacer : Component
{
    internal SceneObject? replacement;
    internal SceneObject[] objectsToReplace = [];
    internal bool keepOriginalNames;
}
