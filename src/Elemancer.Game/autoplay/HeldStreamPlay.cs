using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Player;
using Elemancer.Game.Spells;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Autoplay;

/// <summary>
/// How the bot plays a held stream through the pointer: it presses on the target and keeps the finger down
/// while the stream burns, dragging sideways to keep a steerable stream on its target as it sees it (and on
/// to the next one), and lets go once it sees no target left or the hold has gone on too long. A stream still
/// running after the finger is up (the tap mode) is ended by the bot's next tap, as a player's would be.
/// </summary>
internal sealed class HeldStreamPlay
{
    /// <summary>Longest hold, in game seconds, before the bot gives a stream up.</summary>
    public const float MaxHoldSeconds = 4f;

    /// <summary>Seconds the bot waits for the cast to bring its stream before it lets go.</summary>
    private const float CastWaitSeconds = 1.5f;

    /// <summary>Share of the turn still to go that one frame's drag asks for: enough to follow, not to overshoot.</summary>
    private const float SteerGain = 0.5f;

    private const float MaxDragPixels = 60f;

    private readonly Engine engine;
    private ElementalEnemy? target;
    private int shotsBefore;
    private int streamShot;
    private ContinuousElementalProjectile? stream;
    private Vector2 fingerAt;
    private double began;

    public HeldStreamPlay(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>True while the bot's finger is down on a held stream.</summary>
    public bool Holding { get; private set; }

    /// <summary>Puts the finger down on <paramref name="at"/> to cast a held stream at <paramref name="on"/>.</summary>
    public void Begin(Vector2 at, ElementalEnemy on, PlayerController player, double now)
    {
        engine.Pointer.Press(at);
        fingerAt = at;
        target = on;
        shotsBefore = player.ShotCount;
        stream = null;
        began = now;
        Holding = true;
    }

    /// <summary>One frame of the hold: follow the target as the bot sees it, or let go when the stream has done what it can.</summary>
    public void Drive(PlayerController player, BotView view, double now)
    {
        if (stream is null)
        {
            if (player.ShotCount != shotsBefore && player.LastShotSpell is ContinuousElementalProjectile made)
            {
                stream = made;
                streamShot = player.ShotCount;
            }
            else if (now - began > CastWaitSeconds)
            {
                Release();
            }

            return;
        }

        if (!view.Sees(target, out var seen) && stream.canSteer && view.Nearest(player.Transform.Position) is { } next)
        {
            target = next.Enemy;
            seen = next;
        }

        if (!stream.Exists() || stream.IsStopping || !view.Sees(target, out _) || now - began > MaxHoldSeconds)
        {
            Release();
            return;
        }

        if (stream.canSteer)
        {
            Steer(player, seen);
        }
    }

    /// <summary>True when a stream left running after the finger came up has nothing more to do, so a new tap may end it.</summary>
    public bool MayEnd(PlayerController player, BotView view, double now)
    {
        var running = player.LastShotSpell as ContinuousElementalProjectile;
        if (!running.Exists() || running.IsStopping)
        {
            return false;
        }

        // The last cast is this hold's stream only if nothing was cast since (a renewed stream is the same object).
        bool ours = stream is not null && player.ShotCount == streamShot;
        return !view.Sees(target, out _) || !ours || now - began > MaxHoldSeconds;
    }

    private void Steer(PlayerController player, SeenEnemy on)
    {
        var facing = Flat(stream!.Transform.Forward);
        var toTarget = Flat(AutoplayTactics.AimPoint(on) - stream.Transform.Position);
        if (facing == Vector3.Zero || toTarget == Vector3.Zero)
        {
            return;
        }

        // Signed turn to the target about the vertical (positive: to the right, as a drag to the right turns).
        float turn = float.Atan2(Vector3.Cross(facing, toTarget).Y, Vector3.Dot(facing, toTarget));
        float perPixel = player.inputSensitivity * float.Max(1e-3f, engine.Time.DeltaTime);
        if (perPixel <= 0f)
        {
            return;
        }

        float drag = float.Clamp(SteerGain * turn / perPixel, -MaxDragPixels, MaxDragPixels);
        if (float.Abs(drag) < player.minInputDelta)
        {
            // Smaller drags are ignored by the mage; keep still when close enough.
            if (float.Abs(turn) < 0.03f)
            {
                return;
            }

            drag = float.CopySign(player.minInputDelta, drag);
        }

        fingerAt.X += drag;
        engine.Pointer.Move(fingerAt);
    }

    /// <summary>Lifts the finger if it is down (the run has ended).</summary>
    public void LetGo()
    {
        if (Holding)
        {
            Release();
        }
    }

    private void Release()
    {
        engine.Pointer.Release(fingerAt);
        Holding = false;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.Zero;
    }
}
