using System.Globalization;
using System.Text;
using System.Text.Json;
using Elemancer.Game.Enemies;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Diagnostics;
using Elemancer.Platform.Storage;

namespace Elemancer.Game.Content;

/// <summary>
/// Reads the level catalogue (<c>assets/levels.json</c>) and checks it against the templates the game
/// has, so a broken file stops the game at start-up with a message naming the file, the entry and the
/// field, instead of failing in the middle of a level. The file names layouts and combinations by
/// template name:
/// <code>
/// { "environmentChangeInteval": 10,
///   "layouts": ["TutorialIsland", ...], "combinations": ["Pair", ...],
///   "levels": [ { "layout": "TutorialIsland", "combinations": ["Pair", "Trio"], "palette": 0, "surroundings": 0,
///                 "spells": ["FireballProjectile", "WaterProjectile"], "enemies": ["FireEnemy", "AirEnemy"], "enemySpeed": 1.1 } ] }
/// </code>
/// The surroundings set is named or numbered (a number wraps around the sets); <c>enemies</c>, when given,
/// names the enemy types the level's combinations draw from, and <c>enemySpeed</c> scales how fast they
/// walk (1 is the usual pace). What would break a level is
/// an error: an unknown name, a combination too many or too few for the layout's segments, a combination
/// with nobody in it, a spawn point off its island. What is only suspicious is a warning: a field the game
/// does not know (a typo loses its value silently otherwise), a template no entry uses, a surroundings
/// number past the last set.
/// A catalogue is small: past <see cref="MaxFileBytes"/>, <see cref="MaxEntries"/> levels or names longer
/// than <see cref="MaxNameLength"/> the file is refused, and names are shown back escaped and cut short.
/// </summary>
public static partial class LevelCatalogueLoader
{
    /// <summary>Thousands of levels fit in a fraction of this.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    public const int MaxEntries = 10_000;

    /// <summary>Most layouts, and most combinations, one catalogue may list.</summary>
    public const int MaxTemplates = 1_000;

    public const int MaxNameLength = 100;

    /// <summary>Fastest an entry's <c>enemySpeed</c> may make its enemies, as a multiple of the usual pace.</summary>
    public const float MaxEnemySpeed = 3f;

    private static readonly string[] TopLevelFields = ["environmentChangeInteval", "layouts", "combinations", "levels"];
    private static readonly string[] EntryFields = ["layout", "combinations", "palette", "surroundings", "spells", "enemies", "enemySpeed"];

    /// <summary>Loads and checks the catalogue at <paramref name="path"/>.</summary>
    /// <param name="findTemplate">Looks a template up by name (null when there is none).</param>
    /// <param name="paletteCount">Number of palettes; an entry's palette must be below it.</param>
    /// <param name="enemyTypes">The enemy types combinations draw from, which a level's spells must be able to beat.</param>
    /// <param name="surroundingsNames">The surroundings sets in index order; null leaves surroundings unchecked.</param>
    /// <param name="warnings">Receives "file: field: problem" lines for what loads but looks wrong.</param>
    public static LevelData Load(string path, Func<string, SceneObject?> findTemplate, int paletteCount, IReadOnlyList<ElementalEnemy>? enemyTypes = null, IReadOnlyList<string>? surroundingsNames = null, ICollection<string>? warnings = null)
    {
        string text;
        try
        {
            text = ReadCapped(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new CatalogueException($"{path}: cannot be read: {ex.Message}", ex);
        }
        catch (DecoderFallbackException ex)
        {
            throw new CatalogueException($"{path}: is not UTF-8 text", ex);
        }

        return Parse(text, path, findTemplate, paletteCount, enemyTypes, surroundingsNames, warnings);
    }

    // A pipe or a device at the path would block the start or never end; a huge file would exhaust memory.
    private static string ReadCapped(string path)
    {
        var kind = FileKinds.Of(path);
        if (kind == FileKind.Missing)
        {
            throw new FileNotFoundException("there is no such file", path);
        }

        if (!FileKinds.IsReadable(kind))
        {
            throw new IOException($"it is {FileKinds.Describe(kind)}, not a file");
        }

        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[MaxFileBytes + 1];
        int filled = 0;
        int n;
        while (filled < buffer.Length && (n = stream.Read(buffer, filled, buffer.Length - filled)) > 0)
        {
            filled += n;
        }

        if (filled > MaxFileBytes)
        {
            throw new CatalogueException($"{path}: (file): is larger than {MaxFileBytes} bytes; a catalogue is far smaller");
        }

        var strict = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
        int start = filled >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF ? 3 : 0;
        return strict.GetString(buffer, start, filled - start);
    }

    public static LevelData Parse(string json, string fileName, Func<string, SceneObject?> findTemplate, int paletteCount, IReadOnlyList<ElementalEnemy>? enemyTypes = null, IReadOnlyList<string>? surroundingsNames = null, ICollection<string>? warnings = null)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new CatalogueException($"{fileName}: not valid JSON (line {ex.LineNumber + 1}): {SafeText.Printable(ex.Message, 200)}", ex);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail(fileName, "(top level)", "must be an object");
            }

            var data = new LevelData();
            WarnUnknownFields(root, TopLevelFields, fileName, string.Empty, warnings);
            if (root.TryGetProperty("environmentChangeInteval", out var interval))
            {
                data.environmentChangeInteval = ReadInt(interval, fileName, "environmentChangeInteval", min: 1);
            }

            var layoutNames = ReadNames(root, "layouts", fileName);
            var layouts = new List<List<CatalogueGeometry.SegmentFacts>>();
            for (int i = 0; i < layoutNames.Count; i++)
            {
                var template = Resolve(findTemplate, layoutNames[i], fileName, $"layouts[{i}]");
                var level = template.Get<Level>();
                if (level is null)
                {
                    throw Fail(fileName, $"layouts[{i}]", $"template {SafeText.Quote(layoutNames[i])} has no Level on its root");
                }

                var segments = CatalogueGeometry.Segments(template);
                if (segments.Count == 0)
                {
                    throw Fail(fileName, $"layouts[{i}]", $"template {SafeText.Quote(layoutNames[i])} has no segment");
                }

                layouts.Add(segments);
                data.levelPlatforms.Add(template);
            }

            var comboNames = ReadNames(root, "combinations", fileName);
            var combos = new List<CatalogueGeometry.CombinationFacts>();
            for (int i = 0; i < comboNames.Count; i++)
            {
                var template = Resolve(findTemplate, comboNames[i], fileName, $"combinations[{i}]");
                if (template.Get<CombinationController>() is null)
                {
                    throw Fail(fileName, $"combinations[{i}]", $"template {SafeText.Quote(comboNames[i])} has no CombinationController on its root");
                }

                combos.Add(CatalogueGeometry.Combination(template));
                data.combinations.Add(template);
            }

            if (!root.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array)
            {
                throw Fail(fileName, "levels", "must be a list of level entries");
            }

            if (levels.GetArrayLength() > MaxEntries)
            {
                throw Fail(fileName, "levels", $"holds {levels.GetArrayLength()} entries; at most {MaxEntries} are read");
            }

            int index = 0;
            foreach (var entry in levels.EnumerateArray())
            {
                string where = $"levels[{index}]";
                var level = ReadEntry(entry, where, fileName, layoutNames, comboNames, layouts, paletteCount, surroundingsNames, warnings);
                level.enemies = ReadEnemies(entry, where, fileName, enemyTypes);
                level.spells = ReadSpells(entry, where, fileName, findTemplate, data.levelPlatforms[level.levelPattern], level.enemies is null ? enemyTypes : level.EnemyTypesFrom([.. enemyTypes ?? []]));
                CheckSegments(level, where, fileName, layoutNames, comboNames, layouts[level.levelPattern], combos);
                data.levels.Add(level);
                index++;
            }

            if (data.levels.Count == 0)
            {
                throw Fail(fileName, "levels", "must hold at least one entry");
            }

            WarnUnused(data, layoutNames, comboNames, fileName, warnings);
            return data;
        }
    }

    private static LevelType ReadEntry(JsonElement entry, string where, string file, List<string> layouts, List<string> combos, List<List<CatalogueGeometry.SegmentFacts>> segments, int paletteCount, IReadOnlyList<string>? surroundingsNames, ICollection<string>? warnings)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw Fail(file, where, "must be an object");
        }

        WarnUnknownFields(entry, EntryFields, file, where + ".", warnings);

        var result = new LevelType();
        if (!entry.TryGetProperty("layout", out var layout) || layout.ValueKind != JsonValueKind.String)
        {
            throw Fail(file, $"{where}.layout", "must name one of the layouts");
        }

        result.levelPattern = layouts.IndexOf(layout.GetString()!);
        if (result.levelPattern < 0)
        {
            throw Fail(file, $"{where}.layout", $"{SafeText.Quote(layout.GetString())} is not in the layouts list");
        }

        if (!entry.TryGetProperty("combinations", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw Fail(file, $"{where}.combinations", "must be a list of combination names, one per segment");
        }

        int n = 0;
        foreach (var item in list.EnumerateArray())
        {
            int found = item.ValueKind == JsonValueKind.String ? combos.IndexOf(item.GetString()!) : -1;
            if (found < 0)
            {
                throw Fail(file, $"{where}.combinations[{n}]", $"{(item.ValueKind == JsonValueKind.String ? SafeText.Quote(item.GetString()) : SafeText.Printable(item.GetRawText()))} is not in the combinations list");
            }

            result.combinations.Add(found);
            n++;
        }

        int needed = segments[result.levelPattern].Count;
        if (result.combinations.Count > needed)
        {
            throw Fail(file, $"{where}.combinations[{needed}]", $"layout {SafeText.Quote(layouts[result.levelPattern])} has {needed} segments, so there is no segment {needed} for {SafeText.Quote(combos[result.combinations[needed]])}");
        }

        if (result.combinations.Count < needed)
        {
            throw Fail(file, $"{where}.combinations", $"layout {SafeText.Quote(layouts[result.levelPattern])} has {needed} segments but {result.combinations.Count} combinations are given");
        }

        if (entry.TryGetProperty("palette", out var palette))
        {
            result.palleteId = ReadInt(palette, file, $"{where}.palette", min: 0);
            if (result.palleteId >= paletteCount)
            {
                throw Fail(file, $"{where}.palette", $"{result.palleteId} is not below the number of palettes ({paletteCount})");
            }
        }

        if (entry.TryGetProperty("surroundings", out var surroundings))
        {
            result.envID = ReadSurroundings(surroundings, file, $"{where}.surroundings", surroundingsNames, warnings);
        }

        if (entry.TryGetProperty("enemySpeed", out var speed))
        {
            result.enemySpeedScale = ReadSpeed(speed, file, $"{where}.enemySpeed");
        }

        return result;
    }

    /// <summary>A surroundings set by name, or by number (which wraps around the sets, with a warning when it does).</summary>
    private static int ReadSurroundings(JsonElement value, string file, string where, IReadOnlyList<string>? names, ICollection<string>? warnings)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            string name = value.GetString()!;
            int found = names is null ? -1 : IndexOf(names, name);
            if (found < 0)
            {
                string known = names is null || names.Count == 0 ? "none are known" : "the sets are " + string.Join(", ", names);
                throw Fail(file, where, $"{SafeText.Quote(name)} is not a surroundings set ({known})");
            }

            return found;
        }

        int number = ReadInt(value, file, where, min: 0);
        if (names is { Count: > 0 } && number >= names.Count)
        {
            warnings?.Add($"{file}: {where}: {number} is past the {names.Count} surroundings sets and wraps around to {names[number % names.Count]}");
        }

        return number;
    }

    /// <summary>Per segment: a tutorial segment needs a tutorial combination, and each combination must hold someone who stands on the island.</summary>
    private static void CheckSegments(LevelType level, string where, string file, List<string> layouts, List<string> comboNames, List<CatalogueGeometry.SegmentFacts> segments, List<CatalogueGeometry.CombinationFacts> combos)
    {
        string layout = SafeText.Quote(layouts[level.levelPattern]);
        for (int s = 0; s < level.combinations.Count; s++)
        {
            string field = $"{where}.combinations[{s}]";
            string name = SafeText.Quote(comboNames[level.combinations[s]]);
            var combination = combos[level.combinations[s]];
            if (segments[s].Tutorial && !combination.Tutorial)
            {
                throw Fail(file, field, $"segment {s} of {layout} is a tutorial segment and needs a tutorial combination, not {name}");
            }

            if (combination.Empty)
            {
                throw Fail(file, field, $"{name} has an empty spawn list and no enemies of its own: segment {s} would have nobody to fight and never be passed");
            }

            int off = CatalogueGeometry.FirstSpawnOffGround(segments[s], combination);
            if (off >= 0)
            {
                throw Fail(file, field, $"spawn point {off} of {name} is off the ground of segment {s} of {layout}: its enemy would fall from the sky");
            }
        }
    }

    private static void WarnUnknownFields(JsonElement obj, string[] known, string file, string prefix, ICollection<string>? warnings)
    {
        if (warnings is null)
        {
            return;
        }

        foreach (var property in obj.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
            {
                warnings.Add($"{file}: {prefix}{SafeText.Printable(property.Name, MaxNameLength)}: unknown field, ignored (known fields: {string.Join(", ", known)})");
            }
        }
    }

    private static void WarnUnused(LevelData data, List<string> layouts, List<string> combos, string file, ICollection<string>? warnings)
    {
        if (warnings is null)
        {
            return;
        }

        for (int i = 0; i < layouts.Count; i++)
        {
            if (!data.levels.Any(l => l.levelPattern == i))
            {
                warnings.Add($"{file}: layouts[{i}]: {SafeText.Quote(layouts[i])} is used by no entry");
            }
        }

        for (int i = 0; i < combos.Count; i++)
        {
            if (!data.levels.Any(l => l.combinations.Contains(i)))
            {
                warnings.Add($"{file}: combinations[{i}]: {SafeText.Quote(combos[i])} is used by no entry");
            }
        }
    }

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (int i = 0; i < names.Count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static List<string> ReadNames(JsonElement root, string field, string file)
    {
        if (!root.TryGetProperty(field, out var array) || array.ValueKind != JsonValueKind.Array)
        {
            throw Fail(file, field, "must be a list of template names");
        }

        if (array.GetArrayLength() > MaxTemplates)
        {
            throw Fail(file, field, $"names {array.GetArrayLength()} templates; at most {MaxTemplates} are read");
        }

        var names = new List<string>();
        int i = 0;
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
            {
                throw Fail(file, $"{field}[{i}]", "must be a template name");
            }

            if (item.GetString()!.Length > MaxNameLength)
            {
                throw Fail(file, $"{field}[{i}]", $"{SafeText.Quote(item.GetString())} is longer than {MaxNameLength} characters; no template has such a name");
            }

            names.Add(item.GetString()!);
            i++;
        }

        if (names.Count == 0)
        {
            throw Fail(file, field, "must name at least one template");
        }

        return names;
    }

    private static SceneObject Resolve(Func<string, SceneObject?> findTemplate, string name, string file, string where) =>
        findTemplate(name) ?? throw Fail(file, where, $"no template is named {SafeText.Quote(name)}");

    private static int ReadInt(JsonElement value, string file, string where, int min)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int n))
        {
            throw Fail(file, where, $"must be a whole number, not {SafeText.Printable(value.GetRawText())}");
        }

        if (n < min)
        {
            throw Fail(file, where, $"must be at least {min}, not {n}");
        }

        return n;
    }

    /// <summary>A multiple of the usual walking pace: above 0 (enemies that never come would never be fought) and at most <see cref="MaxEnemySpeed"/>.</summary>
    private static float ReadSpeed(JsonElement value, string file, string where)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double n) || !double.IsFinite(n))
        {
            throw Fail(file, where, $"must be a number (1 is the usual pace), not {SafeText.Printable(value.GetRawText())}");
        }

        if (n <= 0 || n > MaxEnemySpeed)
        {
            throw Fail(file, where, string.Create(CultureInfo.InvariantCulture, $"must be above 0 and at most {MaxEnemySpeed} (1 is the usual pace), not {n}"));
        }

        return (float)n;
    }

    private static bool IsActiveInTemplate(SceneObject obj) => CatalogueGeometry.IsActiveInTemplate(obj);

    private static CatalogueException Fail(string file, string where, string problem) => new($"{file}: {where}: {problem}");
}
