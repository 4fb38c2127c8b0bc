using System.Globalization;
using System.Numerics;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Soak;

/// <summary>
/// A fingerprint of where a run has got to: the clocks and the random source, every stored setting, the
/// run's flags, coins and score, and every scene object's name, switch and pose bit for bit (enemies with
/// their health). Two runs with the same fingerprint are in the same state; a replay must end on the
/// fingerprint its recording ended on.
/// </summary>
public static class GameStateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>Sixteen hexadecimal digits.</summary>
    public static string Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ulong h = Offset;
        Add(ref h, engine.Time.FrameCount);
        Add(ref h, BitConverter.DoubleToInt64Bits(engine.Time.Time));
        Add(ref h, engine.Random.Draws);
        Add(ref h, engine.Settings.Export());
        if (GameManager.Instance is { } game && game.Exists())
        {
            Add(ref h, (game.gameIsAvtive ? 1 : 0) | (game.gameWon ? 2 : 0) | (game.gameLose ? 4 : 0));
            Add(ref h, game.Coins);
            Add(ref h, game.Score);
        }

        foreach (var scene in new[] { engine.ActiveScene, engine.PersistentScene })
        {
            foreach (var root in scene.Roots)
            {
                AddTree(ref h, root);
            }
        }

        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    private static void AddTree(ref ulong h, SceneObject obj)
    {
        Add(ref h, obj.Name);
        Add(ref h, obj.ActiveSelf ? 1 : 0);
        var t = obj.Transform;
        Add(ref h, t.LocalPosition);
        Add(ref h, t.LocalRotation.X, t.LocalRotation.Y, t.LocalRotation.Z, t.LocalRotation.W);
        if (obj.Get<ElementalEnemy>() is { } enemy)
        {
            Add(ref h, BitConverter.SingleToInt32Bits(enemy.health));
            Add(ref h, enemy.isAlive ? 1 : 0);
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            AddTree(ref h, t.GetChild(i).SceneObject);
        }
    }

    private static void Add(ref ulong h, Vector3 v) => Add(ref h, v.X, v.Y, v.Z, 0f);

    private static void Add(ref ulong h, float a, float b, float c, float d)
    {
        Add(ref h, BitConverter.SingleToInt32Bits(a));
        Add(ref h, BitConverter.SingleToInt32Bits(b));
        Add(ref h, BitConverter.SingleToInt32Bits(c));
        Add(ref h, BitConverter.SingleToInt32Bits(d));
    }

    private static void Add(ref ulong h, long value)
    {
        for (int i = 0; i < 8; i++)
        {
            h = (h ^ (byte)(value >> (i * 8))) * Prime;
        }
    }

    private static void Add(ref ulong h, string text)
    {
        foreach (char c in text)
        {
            h = (h ^ c) * Prime;
        }

        h = (h ^ 0xff) * Prime;
    }
}
