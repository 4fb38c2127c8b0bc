using System.Numerics;
using Elemancer.Game.Autoplay;
using Elemancer.Game.Content;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Hosting;
using Elemancer.Platform.Mathematics;

namespace Elemancer.Bench;

/// <summary>
/// The real game headless at 540×960 with the autoplay bot at the controls, as the render and play
/// benchmarks use it: the level's scene, the bot pressing start, choosing spells and casting.
/// </summary>
internal sealed class PlaySession : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;
    public const float FrameSeconds = 1f / 60f;

    private readonly AutoplayBot bot;

    public PlaySession(int seed = 1)
    {
        Host = new HeadlessHost(new EngineOptions { Seed = seed }, FrameSeconds);
        Engine.Screen.SetSize(Width, Height);
        Library = GameBootstrap.Start(Engine, new GameSetup());
        bot = new AutoplayBot(Engine, int.MaxValue, TextWriter.Null);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public ContentLibrary Library { get; }

    public int LevelsPlayed => bot.Played;

    /// <summary>A level run is on (started, not yet won or lost).</summary>
    public static bool InPlay => GameManager.Instance is { gameIsAvtive: true, gameWon: false, gameLose: false };

    /// <summary>One frame: the bot decides its input, then the engine steps.</summary>
    public void Frame()
    {
        Decide();
        Host.Step();
    }

    /// <summary>The bot's half of a frame: it looks at the game and puts its pointer input in.</summary>
    public void Decide() => bot.BeforeFrame();

    /// <summary>Plays until a run has been on for <paramref name="framesOfPlay"/> frames.</summary>
    public void PlayInto(int framesOfPlay)
    {
        for (int guard = 0; guard < 3_000 && !InPlay; guard++)
        {
            Frame();
        }

        for (int i = 0; i < framesOfPlay; i++)
        {
            Frame();
        }
    }

    /// <summary>
    /// Adds <paramref name="count"/> enemies of all four elements in rows of ten on the mage's island, in
    /// front of it and in view, standing still (never activated), so a crowd can be drawn and stepped.
    /// </summary>
    public List<ElementalEnemy> AddCrowd(int count)
    {
        var mage = GameManager.Instance!.player!.Transform;
        var forward = mage.Forward with { Y = 0f };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Rotations.Forward;
        var right = Vector3.Cross(Rotations.Up, forward);
        var facing = Rotations.LookRotation(-forward);
        string[] names = [nameof(FireEnemy), nameof(WaterEnemy), nameof(AirEnemy), nameof(EarthEnemy)];
        var crowd = new List<ElementalEnemy>(count);
        const int PerRow = 10;
        for (int i = 0; i < count; i++)
        {
            var template = Library.Find(names[i % names.Length])!;
            int row = i / PerRow;
            var at = mage.Position + (forward * (1.6f + (row * 0.75f))) + (right * (((i % PerRow) - ((PerRow - 1) * 0.5f)) * 0.75f));
            crowd.Add(SceneObject.Instantiate(template, at, facing).Get<ElementalEnemy>()!);
        }

        return crowd;
    }

    public void Dispose() => Host.Dispose();
}
