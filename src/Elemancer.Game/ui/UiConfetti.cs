using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Randomness;
using Elemancer.Platform.UI;

namespace Elemancer.Game.UI;

/// <summary>
/// Paper pieces that rain over its rectangle while its object is shown (the win screen). The pieces are
/// made once; each showing throws them again from above. It draws from its own random source so the
/// game's seeded sequence is not disturbed by decoration.
/// </summary>
public sealed class UiConfetti : Component
{
    private static readonly Vector4[] Colors =
    [
        new(1f, 0.82f, 0.25f, 1f),
        new(0.95f, 0.33f, 0.3f, 1f),
        new(0.3f, 0.7f, 1f, 1f),
        new(0.45f, 0.85f, 0.4f, 1f),
        new(0.85f, 0.45f, 0.95f, 1f),
    ];

    private readonly RandomSource random = new(7);
    private UiRect[] pieces = [];
    private Vector2[] velocities = [];
    private float[] sway = [];
    private double shownAt;

    /// <summary>How many pieces fall.</summary>
    public int count = 70;

    /// <summary>Seconds during which pieces that leave the bottom are thrown again from the top.</summary>
    public float rainSeconds = 2.5f;

    public float gravity = 900f;

    /// <summary>The pieces as made (tests and the painter read them).</summary>
    public IReadOnlyList<UiRect> Pieces => pieces;

    protected override void OnCreated() => MakePieces();

    /// <summary>
    /// Makes the pieces (once). The scene's builder calls it so the pieces exist before the win shows them;
    /// otherwise they are made when the component is first active.
    /// </summary>
    public void MakePieces()
    {
        if (pieces.Length > 0 || count <= 0)
        {
            return;
        }

        pieces = new UiRect[count];
        velocities = new Vector2[count];
        sway = new float[count];
        for (int i = 0; i < count; i++)
        {
            var piece = UiFactory.Rect(Transform, $"Confetti{i}", new Vector2(0.5f, 1f), Vector2.Zero, Vector2.One);
            var image = UiFactory.Image(piece, null, Colors[i % Colors.Length]);
            image.TakesPointerHits = false;
            pieces[i] = piece;
        }
    }

    protected override void OnEnabled()
    {
        shownAt = Engine.Time.RealTime;
        var size = Get<UiRect>()?.RectSize ?? new Vector2(1080f, 1920f);
        for (int i = 0; i < pieces.Length; i++)
        {
            Throw(i, size, startHigh: random.Range(0f, size.Y * 0.6f));
        }
    }

    protected override void OnFrame()
    {
        float dt = Engine.Time.RealDeltaTime;
        var size = Get<UiRect>()?.RectSize ?? new Vector2(1080f, 1920f);
        bool raining = Engine.Time.RealTime - shownAt < rainSeconds;
        double now = Engine.Time.RealTime;
        for (int i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            if (!piece.SceneObject.ActiveSelf)
            {
                continue;
            }

            // Paper falls at a steady pace: gravity up to a drag-limited speed, with a flutter sideways.
            var v = velocities[i];
            v.Y = float.Max(v.Y - (gravity * dt), -420f);
            velocities[i] = v;
            float flutter = float.Sin((float)(now * 3.0) + sway[i]) * 90f;
            var p = piece.AnchoredPosition + (new Vector2(v.X + flutter, v.Y) * dt);
            piece.AnchoredPosition = p;
            float turn = float.Abs(float.Sin((float)(now * 4.0) + (sway[i] * 2f)));
            piece.Size = new Vector2(26f, 10f + (26f * turn));
            if (p.Y < -size.Y - 40f)
            {
                if (raining)
                {
                    Throw(i, size, 0f);
                }
                else
                {
                    piece.SceneObject.SetActive(false);
                }
            }
        }
    }

    private void Throw(int i, Vector2 size, float startHigh)
    {
        var piece = pieces[i];
        piece.SceneObject.SetActive(true);
        piece.Size = new Vector2(26f, 26f);
        piece.AnchoredPosition = new Vector2(random.Range(-size.X * 0.5f, size.X * 0.5f), 40f + startHigh);
        velocities[i] = new Vector2(random.Range(-120f, 120f), random.Range(-200f, 200f));
        sway[i] = random.Range(0f, float.Tau);
    }
}
