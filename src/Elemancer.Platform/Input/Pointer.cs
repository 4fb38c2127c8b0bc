using System.Numerics;

namespace Elemancer.Platform.Input;

/// <summary>
/// The primary pointer (left mouse button or first touch). Hosts and tests report raw presses, moves and
/// releases whenever they happen; each frame the engine turns them into went-down / held / went-up.
/// A press and release between two frames still gives one frame of went-down and one of went-up, so no
/// quick tap is lost. Positions are screen pixels with y up.
/// </summary>
public sealed class Pointer
{
    private readonly Queue<(PointerEventKind Kind, Vector2 Position)> pending = new();
    private bool rawDown;

    /// <summary>The pointer was pressed this frame.</summary>
    public bool WentDown { get; private set; }

    /// <summary>The pointer is down this frame (also on the frames it went down or up).</summary>
    public bool IsHeld { get; private set; }

    /// <summary>The pointer was released this frame.</summary>
    public bool WentUp { get; private set; }

    /// <summary>Position this frame in screen pixels, y up.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Pixels the pointer moved since the last frame.</summary>
    public Vector2 Delta { get; private set; }

    public void Press(Vector2 position) => pending.Enqueue((PointerEventKind.Press, position));

    public void Move(Vector2 position) => pending.Enqueue((PointerEventKind.Move, position));

    public void Release(Vector2 position) => pending.Enqueue((PointerEventKind.Release, position));

    /// <summary>Reports the whole pointer state at once (hosts that poll a device): queues the edges it implies.</summary>
    public void Report(bool down, Vector2 position)
    {
        if (down && !rawDown)
        {
            Press(position);
        }
        else if (!down && rawDown)
        {
            Release(position);
        }
        else
        {
            Move(position);
        }

        rawDown = down;
    }

    /// <summary>Forgets pending input (scene changes keep no stale tap).</summary>
    public void Reset()
    {
        pending.Clear();
        WentDown = WentUp = IsHeld = false;
        rawDown = false;
        Delta = Vector2.Zero;
    }

    /// <summary>Called once at the start of each frame.</summary>
    internal void BeginFrame()
    {
        var previous = Position;
        bool wasHeld = IsHeld && !WentUp;
        WentDown = false;
        WentUp = false;
        bool held = wasHeld;

        // Consume events until the frame has seen one edge of each kind it can show: a press on a
        // held pointer or a release after a release waits for the next frame.
        while (pending.Count > 0)
        {
            var (kind, position) = pending.Peek();
            if (kind == PointerEventKind.Press)
            {
                if (held || WentUp)
                {
                    break;
                }

                held = true;
                WentDown = true;
            }
            else if (kind == PointerEventKind.Release)
            {
                if (!held)
                {
                    pending.Dequeue();
                    continue;
                }

                if (WentDown)
                {
                    // Down and up in one frame: show the press now and the release next frame.
                    break;
                }

                WentUp = true;
            }

            Position = position;
            pending.Dequeue();
            if (WentUp)
            {
                break;
            }
        }

        IsHeld = held;
        Delta = Position - previous;
    }
}
