/*
 * Paints mesh renderers in one shared colour, either drawn from the materials at creation when
 * useRandom is set or supplied by a caller of DoColor.
 */
using Elemancer.Platform.Core;
using Elemancer.Platform.Randomness;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.World;

/// <summary>Gives a group of meshes one colour drawn from a set of materials; each renderer gets its own copy so shared materials stay untouched.</summary>
public sealed class ColorRandomiser : Component
{
    public Material[] materials = [];
    public SceneObject[] childs = [];
    public bool useRandom;
    public bool hasMesh = true;

    protected override void OnCreated()
    {
        if (useRandom)
        {
            DoColor();
        }
    }

    public void DoColor()
    {
        if (materials.Length == 0)
        {
            Engine.Log.Error($"colour randomiser on {Name} has no materials to draw from");
            return;
        }

        // A single draw serves the whole group, so its meshes match; the chosen material lends
        // only its colour.
        DoColor(materials[GameRandom.Range(0, materials.Length)].Color);
    }

    public void DoColor(ColorRgba color)
    {
        // Reaches direct children only: a deeper mesh, or one on this object itself, is painted
        // only if listed in childs.
        if (hasMesh)
        {
            var own = Transform;
            for (int i = 0; i < own.ChildCount; i++)
            {
                Paint(own.GetChild(i).SceneObject.Get<MeshRenderer>(), color);
            }
        }

        foreach (var child in childs)
        {
            Paint(child?.Get<MeshRenderer>(), color);
        }
    }

    private static void Paint(MeshRenderer? renderer, ColorRgba color)
    {
        // Null entries in childs, objects without a renderer and renderers without a material all
        // end here unpainted.
        if (renderer?.SharedMaterial is not { } current)
        {
            return;
        }

        renderer.Material = new Material(current) { Color = color };
    }
}
