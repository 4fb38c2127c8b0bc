using System.Text.Json;
using Elemancer.Game.Flow;
using Elemancer.Platform.Core;

namespace Elemancer.Game.Content;

/// <summary>
/// Reads the level catalogue (<c>assets/levels.json</c>) and checks it against the templates the game
/// has, so a broken file stops the game at start-up with a message naming the file, the entry and the
/// field, instead of failing in the middle of a level. The file names layouts and combinations by
/// template name:
/// <code>
/// { "environmentChangeInteval": 10,
///   "layouts": ["TutorialIsland", ...], "combinations": ["Pair", ...],
///   "levels": [ { "layout": "TutorialIsland", "combinations": ["Pair", "Trio"], "palette": 0, "surroundings": "Meadow" } ] }
/// </code>
/// The surroundings set is named or numbered (a number wraps around the sets). What would break a level is
/// an error: an unknown name, a combination too many or too few for the layout's segments, a combination
/// with nobody in it, a spawn point off its island. What is only suspicious is a warning: a field the game
/// does not know (a typo loses its value silently otherwise), a template no entry uses, a surroundings
/// number past the last set.
/// </summary>
public static class LevelCatalogueLoader
{
    private static readonly string[] TopLevelFields = ["environmentChangeInteval", "layouts", "combinations", "levels"];
    private static readonly string[] EntryFields = ["layout", "combinations", "palette", "surroundings"];

    /// <summary>Loads and checks the catalogue at <paramref name="path"/>.</summary>
    /// <param name="findTemplate">Looks a template up by name (null when there is none).</param>
    /// <param name="paletteCount">Number of palettes; an entry's palette must be below it.</param>
    /// <param name="surroundingsNames">The surroundings sets in index order; null leaves surroundings unchecked.</param>
    /// <param name="warnings">Receives "file: field: problem" lines for what loads but looks wrong.</param>
    public static LevelData Load(string path, Func<string, SceneObject?> findTemplate, int paletteCount, IReadOnlyList<string>? surroundingsNames = null, ICollection<string>? warnings = null)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new CatalogueException($"{path}: cannot be read: {ex.Message}", ex);
        }

        return Parse(text, path, findTemplate, paletteCount, surroundingsNames, warnings);
    }

    public static LevelData Parse(string json, string fileName, Func<string, SceneObject?> findTemplate, int paletteCount, IReadOnlyList<string>? surroundingsNames = null, ICollection<string>? warnings = null)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new CatalogueException($"{fileName}: not valid JSON (line {ex.LineNumber + 1}): {ex.Message}", ex);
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
                    throw Fail(fileName, $"layouts[{i}]", $"template \"{layoutNames[i]}\" has no Level on its root");
                }

                var segments = CatalogueGeometry.Segments(template);
                if (segments.Count == 0)
                {
                    throw Fail(fileName, $"layouts[{i}]", $"template \"{layoutNames[i]}\" has no segment");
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
                    throw Fail(fileName, $"combinations[{i}]", $"template \"{comboNames[i]}\" has no CombinationController on its root");
                }

                combos.Add(CatalogueGeometry.Combination(template));
                data.combinations.Add(template);
            }

            if (!root.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array)
            {
                throw Fail(fileName, "levels", "must be a list of level entries");
            }

            int index = 0;
            foreach (var entry in levels.EnumerateArray())
            {
                string where = $"levels[{index}]";
                var level = ReadEntry(entry, where, fileName, layoutNames, comboNames, layouts, paletteCount, surroundingsNames, warnings);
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
            throw Fail(file, $"{where}.layout", $"\"{layout.GetString()}\" is not in the layouts list");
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
                throw Fail(file, $"{where}.combinations[{n}]", $"{item.GetRawText()} is not in the combinations list");
            }

            result.combinations.Add(found);
            n++;
        }

        int needed = segments[result.levelPattern].Count;
        if (result.combinations.Count > needed)
        {
            throw Fail(file, $"{where}.combinations[{needed}]", $"layout \"{layouts[result.levelPattern]}\" has {needed} segments, so there is no segment {needed} for \"{combos[result.combinations[needed]]}\"");
        }

        if (result.combinations.Count < needed)
        {
            throw Fail(file, $"{where}.combinations", $"layout \"{layouts[result.levelPattern]}\" has {needed} segments but {result.combinations.Count} combinations are given");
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
                throw Fail(file, where, $"\"{name}\" is not a surroundings set ({known})");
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
        string layout = layouts[level.levelPattern];
        for (int s = 0; s < level.combinations.Count; s++)
        {
            string field = $"{where}.combinations[{s}]";
            string name = comboNames[level.combinations[s]];
            var combination = combos[level.combinations[s]];
            if (segments[s].Tutorial && !combination.Tutorial)
            {
                throw Fail(file, field, $"segment {s} of \"{layout}\" is a tutorial segment and needs a tutorial combination, not \"{name}\"");
            }

            if (combination.Empty)
            {
                throw Fail(file, field, $"\"{name}\" has an empty spawn list and no enemies of its own: segment {s} would have nobody to fight and never be passed");
            }

            int off = CatalogueGeometry.FirstSpawnOffGround(segments[s], combination);
            if (off >= 0)
            {
                throw Fail(file, field, $"spawn point {off} of \"{name}\" is off the ground of segment {s} of \"{layout}\": its enemy would fall from the sky");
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
                warnings.Add($"{file}: {prefix}{property.Name}: unknown field, ignored (known fields: {string.Join(", ", known)})");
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
                warnings.Add($"{file}: layouts[{i}]: \"{layouts[i]}\" is used by no entry");
            }
        }

        for (int i = 0; i < combos.Count; i++)
        {
            if (!data.levels.Any(l => l.combinations.Contains(i)))
            {
                warnings.Add($"{file}: combinations[{i}]: \"{combos[i]}\" is used by no entry");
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

        var names = new List<string>();
        int i = 0;
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
            {
                throw Fail(file, $"{field}[{i}]", "must be a template name");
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
        findTemplate(name) ?? throw Fail(file, where, $"no template is named \"{name}\"");

    private static int ReadInt(JsonElement value, string file, string where, int min)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int n))
        {
            throw Fail(file, where, $"must be a whole number, not {value.GetRawText()}");
        }

        if (n < min)
        {
            throw Fail(file, where, $"must be at least {min}, not {n}");
        }

        return n;
    }

    private static CatalogueException Fail(string file, string where, string problem) => new($"{file}: {where}: {problem}");
}
