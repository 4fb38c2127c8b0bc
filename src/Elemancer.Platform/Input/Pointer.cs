using System.Numerics;

namespace Elemancer.Platform.Input;

/// <summary>
/// The primary pointer (left mouse button or first touch). Hosts and tests report raw presses, moves and
/// releases whenever they happen; each frame the engine turns them into went-down / held / went-up.
/// A press and release between two frames still gives one frame of went-down and one of went-up, so no
/// quick tap is lost. Positions are screen pixels with y up.
/// <para>While the game is paused the pointer belongs to the interface: a press made then is seen by the
/// UI (a pause menu's buttons work) but never by the scene, not even after the game resumes while it is
/// still held. Moves between frames are merged, so the queue cannot grow while no frame consumes it.</para>
/// </summary>
public sealed class Pointer
{
    private readonly List<(PointerEventKind Kind, Vector2 Position)> pending = [];
    private int head;
    private bool rawDown;
    private bool wentDown;
    private bool isHeld;
    private bool wentUp;
    private bool pressForInterface;

    /// <summary>The pointer was pressed this frame (as the scene sees it).</summary>
    public bool WentDown => wentDown && !pressForInterface;

    /// <summary>The pointer is down this frame, also on the frames it went down or up (as the scene sees it).</summary>
    public bool IsHeld => isHeld && !pressForInterface;

    /// <summary>The pointer was released this frame (as the scene sees it).</summary>
    public bool WentUp => wentUp && !pressForInterface;

    /// <summary>Pressed this frame, as the interface sees it (presses made while paused included).</summary>
    public bool UiWentDown => wentDown;

    /// <summary>Released this frame, as the interface sees it.</summary>
    public bool UiWentUp => wentUp;

    /// <summary>Down this frame, as the interface sees it.</summary>
    public bool UiIsHeld => isHeld;

    /// <summary>Position this frame in screen pixels, y up.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Pixels the pointer moved since the last frame.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>Events waiting for the next frame.</summary>
    public int PendingCount => pending.Count - head;

    /// <summary>Set by the engine each frame: while true, new presses go to the interface only.</summary>
    internal bool InterfaceOnly { get; set; }

    /// <summary>Raised for every press, move and release reported (a recording keeps them).</summary>
    public event Action<PointerEventKind, Vector2>? Queued;

    public void Press(Vector2 position)
    {
        pending.Add((PointerEventKind.Press, position));
        Queued?.Invoke(PointerEventKind.Press, position);
    }

    public void Move(Vector2 position)
    {
        Queued?.Invoke(PointerEventKind.Move, position);

        // Only the last place between two edges matters; merging keeps the queue short.
        if (PendingCount > 0 && pending[^1].Kind == PointerEventKind.Move)
        {
            pending[^1] = (PointerEventKind.Move, position);
            return;
        }

        pending.Add((PointerEventKind.Move, position));
    }

    public void Release(Vector2 position)
    {
        pending.Add((PointerEventKind.Release, position));
        Queued?.Invoke(PointerEventKind.Release, position);
    }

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
        head = 0;
        wentDown = wentUp = isHeld = false;
        pressForInterface = false;
        rawDown = false;
        Delta = Vector2.Zero;
    }

    /// <summary>Called once at the start of each frame.</summary>
    internal void BeginFrame()
    {
        var previous = Position;
        bool wasHeld = isHeld && !wentUp;
        if (!wasHeld)
        {
            pressForInterface = false;
        }

        wentDown = false;
        wentUp = false;
        bool held = wasHeld;

        // Consume events until the frame has seen one edge of each kind it can show: a press on a
        // held pointer or a release after a release waits for the next frame.
        while (head < pending.Count)
        {
            var (kind, position) = pending[head];
            if (kind == PointerEventKind.Press)
            {
                if (held || wentUp)
                {
                    break;
                }

                held = true;
                wentDown = true;
                pressForInterface = InterfaceOnly;
            }
            else if (kind == PointerEventKind.Release)
            {
                if (!held)
                {
                    head++;
                    continue;
                }

                if (wentDown)
                {
                    // Down and up in one frame: show the press now and the release next frame.
                    break;
                }

                wentUp = true;
            }

            Position = position;
            head++;
            if (wentUp)
            {
                break;
            }
        }

        if (head == pending.Count)
        {
            pending.Clear();
            head = 0;
        }
        else if (head > 64)
        {
            pending.RemoveRange(0, head);
            head = 0;
        }

        isHeld = held;
        Delta = Position - previous;
    }
}
