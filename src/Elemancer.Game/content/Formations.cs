using System.Numerics;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Content;

/// <summary>
/// More enemy combinations: files for strip islands, a wedge, flanks, a line, and groups of five and six,
/// sharing one drawn element or each drawing its own.
/// </summary>
public static class Formations
{
    public const string ColumnPairSame = "ColumnPairSame";
    public const string ColumnTrioSame = "ColumnTrioSame";
    public const string ColumnTrioMixed = "ColumnTrioMixed";
    public const string ColumnFourMixed = "ColumnFourMixed";
    public const string WedgeSame = "WedgeSame";
    public const string WedgeMixed = "WedgeMixed";
    public const string FlanksMixed = "FlanksMixed";
    public const string LineFiveMixed = "LineFiveMixed";
    public const string QuintetSame = "QuintetSame";
    public const string QuintetMixed = "QuintetMixed";
    public const string SextetSame = "SextetSame";
    public const string SextetMixed = "SextetMixed";

    // Spawn points in the combination's frame; its forward axis faces the mage, so +z is the front row.
    // Files stand one behind the other and fit a strip island; the longer ones fit only strips.
    private static readonly Vector3[] FileOfTwo = [new(0f, 0f, 0.8f), new(0f, 0f, -0.8f)];
    private static readonly Vector3[] FileOfThree = [new(0f, 0f, 1.6f), new(0f, 0f, 0f), new(0f, 0f, -1.6f)];
    private static readonly Vector3[] FileOfFour = [new(0f, 0f, 2.4f), new(0f, 0f, 0.8f), new(0f, 0f, -0.8f), new(0f, 0f, -2.4f)];
    internal static readonly Vector3[] Wedge = [new(0f, 0f, 0.9f), new(-1.6f, 0f, -0.6f), new(1.6f, 0f, -0.6f)];
    internal static readonly Vector3[] Flanks = [new(-2.6f, 0f, 0.3f), new(-1.8f, 0f, -0.9f), new(2.6f, 0f, 0.3f), new(1.8f, 0f, -0.9f)];
    private static readonly Vector3[] LineOfFive = [new(-2.8f, 0f, 0f), new(-1.4f, 0f, 0f), new(0f, 0f, 0f), new(1.4f, 0f, 0f), new(2.8f, 0f, 0f)];
    internal static readonly Vector3[] Five = [new(-2f, 0f, 0.7f), new(0f, 0f, 0.7f), new(2f, 0f, 0.7f), new(-1f, 0f, -0.9f), new(1f, 0f, -0.9f)];
    internal static readonly Vector3[] Six = [new(-2f, 0f, 0.8f), new(0f, 0f, 0.8f), new(2f, 0f, 0.8f), new(-1.7f, 0f, -0.8f), new(0f, 0f, -0.9f), new(1.7f, 0f, -0.8f)];

    /// <summary>Every combination of this family, by its name.</summary>
    public static SceneObject[] Build() =>
    [
        Combinations.Make(ColumnPairSame, FileOfTwo, randomise: false),
        Combinations.Make(ColumnTrioSame, FileOfThree, randomise: false),
        Combinations.Make(ColumnTrioMixed, FileOfThree, randomise: true),
        Combinations.Make(ColumnFourMixed, FileOfFour, randomise: true),
        Combinations.Make(WedgeSame, Wedge, randomise: false),
        Combinations.Make(WedgeMixed, Wedge, randomise: true),
        Combinations.Make(FlanksMixed, Flanks, randomise: true),
        Combinations.Make(LineFiveMixed, LineOfFive, randomise: true),
        Combinations.Make(QuintetSame, Five, randomise: false),
        Combinations.Make(QuintetMixed, Five, randomise: true),
        Combinations.Make(SextetSame, Six, randomise: false),
        Combinations.Make(SextetMixed, Six, randomise: true),
    ];
}
