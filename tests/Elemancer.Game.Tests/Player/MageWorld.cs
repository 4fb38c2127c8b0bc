/*
 * Wraps the flow world so that player tests run with the mage built by MageContent. The
 * constructor builds the spell templates, then the mage template from them, applies the test's
 * edits and only then creates the flow world. Tests call Start to leave the start screen, then
 * send input and step frames.
 */
using System.Numerics;
using Elemancer.Game.Content;
using Elemancer.Game.Flow;
using Elemancer.Game.Player;
using Elemancer.Game.Spells;
using Elemancer.Game.Tests.Flow;
using Elemancer.Game.Tests.UI;
using Elemancer.Platform.Core;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Tests.Player;

/// <summary>The flow world with the real mage (and a camera behind it) on islands with ground: two segments, a pair then one enemy.</summary>
internal sealed class MageWorld : IDisposable
{
    /// <summary>
    /// editMage changes the template before the level makes its mage from it. The spells function
    /// picks what the mage is offered; without it, it gets them all.
    /// </summary>
    public MageWorld(Action<PlayerController>? editMage = null, Func<SpellTemplates, IReadOnlyList<ElementalProjectile>>? spells = null, Action<LevelData>? editCatalogue = null)
    {
        Spells = SpellsContent.Build();
        Template = MageContent.Build(spells?.Invoke(Spells) ?? Spells.All);
        editMage?.Invoke(Template);
        Flow = new FlowWorld(editCatalogue, withGround: true, mageTemplate: Template);
    }

    public SpellTemplates Spells { get; }

    public PlayerController Template { get; }

    public FlowWorld Flow { get; }

    /// <summary>
    /// Looked up on each call, so it gives the current mage after a reload too.
    /// </summary>
    public PlayerController Player => Flow.Game.player!;

    public Engine Engine => Flow.Engine;

    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    public void Start() => Flow.TapOn(Flow.Ui.StartGamebtn!);

    public void Step(int frames = 1) => Flow.Host.Step(frames);

    public void StepSeconds(float seconds) => Flow.Host.StepSeconds(seconds);

    public int Count<T>()
        where T : Component
    {
        var found = new List<T>();
        Engine.FindAll(found);
        return found.Count;
    }

    public void Dispose() => Flow.Dispose();
}
