using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.Randomness;
using Elemancer.Platform.Rendering;

namespace Elemancer.Game.Hazards;

/// <summary>
/// A lightning line between two points: five points splitting the segment into quarters, rebuilt twenty
/// times a second with its texture re-tiled to the length and its offset jumping at random, so it flickers
/// even unjittered. It removes itself when an end point goes, and takes its parent object with it.
/// </summary>
public sealed class Electric : Component
{
    private const int pointsCount = 5;
    private const int half = 2;
    private const int pointIndexA = 0;
    private const int pointIndexB = 1;
    private const int pointIndexC = 2;
    private const int pointIndexD = 3;
    private const int pointIndexE = 4;
    private const string mainTexture = "_MainTex";
    private const float timerTimeOut = 0.05f;

    /// <summary>How many points the line holds.</summary>
    public const int PointCount = pointsCount;

    private static readonly int MainTextureId = MaterialPropertyIds.IdOf(mainTexture);

    /// <summary>Jitter the three inner points at every rebuild.</summary>
    public bool setRandomness;

    public Transform? transformPointA;
    public Transform? transformPointB;

    private LineRenderer? lRend;
    private float randomness;
    // Sized from the template on, so a renewed arc refills its own points rather than making new ones.
    private Vector3[] points = new Vector3[pointsCount];
    private Vector2 mainTextureScale = Vector2.One;
    private Vector2 mainTextureOffset = Vector2.One;
    private float timer;

    /// <summary>The line's points as last handed to the line renderer.</summary>
    public ReadOnlySpan<Vector3> Points => points;

    // The line re-tiles its own copy of the material at every rebuild: taken as the arc is made (with the level
    // for a wire or a rope), not at its first rebuild in play. A renewed arc takes its last life's copy back.
    protected override void OnCreated() => _ = Get<LineRenderer>()?.Material;

    protected override void OnFirstFrame()
    {
        lRend = Get<LineRenderer>();
        Array.Clear(points);
        if (lRend is not null)
        {
            lRend.PositionCount = pointsCount;
        }
    }

    protected override void OnFrame()
    {
        if (!transformPointA.Exists() || !transformPointB.Exists())
        {
            SceneObject.Destroy();
            return;
        }

        CalculatePoints();
    }

    /// <summary>With the arc's line on a child of the arc's root, this takes the whole arc away.</summary>
    protected override void OnDestroyed() => Transform.Parent?.SceneObject.Destroy();

    private void CalculatePoints()
    {
        timer += Engine.Time.FrameDeltaTime;
        if (!(timer > timerTimeOut))
        {
            return;
        }

        timer = 0f;
        var a = transformPointA!.Position;
        var b = transformPointB!.Position;
        points[pointIndexA] = a;
        points[pointIndexE] = b;
        points[pointIndexC] = GetCenter(points[pointIndexA], points[pointIndexE]);
        points[pointIndexB] = GetCenter(points[pointIndexA], points[pointIndexC]);
        points[pointIndexD] = GetCenter(points[pointIndexC], points[pointIndexE]);

        float dist = Vector3.Distance(a, b);
        mainTextureScale.X = dist / points.Length;
        mainTextureOffset.X = GameRandom.Range(-randomness, randomness);
        var material = lRend?.Material;
        if (material is not null)
        {
            material.SetTextureScale(MainTextureId, mainTextureScale);
            material.SetTextureOffset(MainTextureId, mainTextureOffset);
        }

        randomness = mainTextureScale.X / (pointsCount * half);
        if (setRandomness)
        {
            SetRandomness();
        }

        lRend?.SetPositions(points);
    }

    /// <summary>Moves every inner point by its own draw in each axis; the ends stay on A and B.</summary>
    private void SetRandomness()
    {
        for (int i = 0; i < points.Length; i++)
        {
            if (i == pointIndexA || i == pointIndexE)
            {
                continue;
            }

            points[i] += new Vector3(GameRandom.Range(-randomness, randomness), GameRandom.Range(-randomness, randomness), GameRandom.Range(-randomness, randomness));
        }
    }

    private static Vector3 GetCenter(Vector3 a, Vector3 b) => (a + b) / half;
}
