using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;

namespace Elemancer.Platform.UI;

/// <summary>
/// The UI's engine system: it knows the live canvases and routes the primary pointer to buttons and
/// toggles. It runs once per frame after the physics steps and before any component's frame hook, so a
/// click is handled in the frame it happens and game code sees the interface's state of that frame.
/// Each run: lays out every canvas, then on a press finds the front-most element under the pointer over
/// all canvases that take hits (highest sort order first) and the clickable on it or its nearest ancestor;
/// on the release over that same clickable it clicks it (once). A press that lands on an element with no
/// clickable, or releases elsewhere, clicks nothing.
/// </summary>
public sealed class UiEventSystem : IEngineSystem
{
    private readonly List<UiCanvas> canvases = [];
    private readonly List<UiCanvas> ordered = [];
    private readonly List<UiElement> scratch = [];
    private bool orderDirty;

    public SystemPhase Phase => SystemPhase.BeforeFrame;

    /// <summary>The clickable the held pointer went down on, if any.</summary>
    public UiClickable? Pressed { get; private set; }

    /// <summary>The live canvases in drawing order (ascending sort order; equal ones in the order they came).</summary>
    public IReadOnlyList<UiCanvas> Canvases
    {
        get
        {
            if (orderDirty)
            {
                ordered.Clear();
                ordered.AddRange(canvases);
                InsertionSort(ordered);
                orderDirty = false;
            }

            return ordered;
        }
    }

    public void Run(Engine engine, float deltaSeconds)
    {
        RefreshLayout();
        var pointer = engine.Pointer;
        if (Pressed is not null && !Pressed.CanClick)
        {
            Release();
        }

        if (pointer.UiWentDown)
        {
            Release();
            var clickable = ClickableAt(pointer.Position);
            if (clickable is not null)
            {
                Pressed = clickable;
                clickable.IsPressed = true;
            }
        }

        if (pointer.UiWentUp && Pressed is not null)
        {
            var target = Pressed;
            Release();
            if (ReferenceEquals(ClickableAt(pointer.Position), target))
            {
                long mark = AllocationLedger.Enabled ? AllocationLedger.Mark() : 0;
                target.Click();
                if (AllocationLedger.Enabled)
                {
                    AllocationLedger.Charge("click", null, target.SceneObject.Name, mark);
                }
            }
        }
    }

    /// <summary>Lays out every live canvas now.</summary>
    public void RefreshLayout()
    {
        var list = Canvases;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].RefreshLayout();
        }
    }

    /// <summary>
    /// Appends every element under the point on canvases that take pointer hits, front-most first (the
    /// highest sort order's canvas first).
    /// </summary>
    public void HitTestAll(Vector2 screenPoint, List<UiElement> results)
    {
        var list = Canvases;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            list[i].Get<UiHitTester>()?.Collect(screenPoint, results);
        }
    }

    /// <summary>Whether any element that takes pointer hits lies under the point.</summary>
    public bool IsOverUi(Vector2 screenPoint)
    {
        scratch.Clear();
        HitTestAll(screenPoint, scratch);
        bool any = scratch.Count > 0;
        scratch.Clear();
        return any;
    }

    /// <summary>The clickable a tap at the point would act on (it may not be interactable), or null.</summary>
    public UiClickable? ClickableAt(Vector2 screenPoint)
    {
        scratch.Clear();
        HitTestAll(screenPoint, scratch);
        if (scratch.Count == 0)
        {
            return null;
        }

        var top = scratch[0];
        scratch.Clear();
        for (var t = top.Transform; t is not null; t = t.Parent)
        {
            var clickable = t.SceneObject.Get<UiClickable>();
            if (clickable is not null && clickable.IsActiveAndEnabled)
            {
                return clickable.Interactable ? clickable : null;
            }

            if (t.SceneObject.Get<UiCanvas>() is not null)
            {
                break;
            }
        }

        return null;
    }

    public void OnSceneUnloaded(Engine engine)
    {
        Release();
        canvases.RemoveAll(static c => c.IsDestroyed);
        orderDirty = true;
    }

    internal void Register(UiCanvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
            orderDirty = true;
        }
    }

    internal void Unregister(UiCanvas canvas)
    {
        if (canvases.Remove(canvas))
        {
            orderDirty = true;
        }
    }

    internal void MarkOrderDirty() => orderDirty = true;

    private static void InsertionSort(List<UiCanvas> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].SortOrder > item.SortOrder)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    private void Release()
    {
        if (Pressed is not null)
        {
            Pressed.IsPressed = false;
            Pressed = null;
        }
    }
}
