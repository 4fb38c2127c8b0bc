/*
 * Turns the desktop host's command line into one object of settings, and holds the help text that
 * describes them. Parse is the way in: it walks the arguments once, starting from the property
 * defaults, and hands each value to a small Try helper that checks its form and range. Only after
 * the walk does it check which options may stand together, so their order on the command line does
 * not matter for those rules. The first mistake ends parsing with null and a message. SafeAreaFor
 * is used afterwards, since it needs an actual window size to fit the parsed insets to.
 */
using System.Globalization;
using System.Numerics;

namespace Elemancer.Desktop;

/// <summary>What the command line asked of the desktop host.</summary>
internal sealed class HostOptions
{
    /// <summary>
    /// Plain text that nothing ties to the parser: an option added to Parse, or a default changed
    /// on a property, has to be changed here by hand too. The 540x960 and 120 below repeat the
    /// initial values of Width, Height and Frames.
    /// </summary>
    public const string Usage = """
        usage: Elemancer.Desktop [options]
          --level N              play from level N (1 = the first): sets the saved level counter to N - 1
          --demo                 show the drawing demo scene instead of the game
          --autoplay N           let a bot play N levels through the pointer, print one line per level, exit
          --headless             with --autoplay: no window, fixed 1/60 s frames, as fast as the machine runs
          --seed S               seed of the game's random source
          --size WxH             window size in pixels (default 540x960)
          --width W, --height H  window width or height alone
          --fullscreen           start in fullscreen
          --screenshot PATH      run --frames frames, save the picture as PNG at PATH, exit
          --frames N             frames to run before the screenshot (default 120)
          --strip F1,F2,...      with --screenshot: save those frames side by side, at half size, as one picture
          --click X,Y[@F]        press and release the pointer at window pixel X,Y (from the top left) at frame F
          --hidden               draw without showing the window (tests)
          --no-msaa              turn multisampling off
          --first-person         play from the mage's eyes instead of from behind
          --verify               play every catalogue entry headless with the bot, print a table, exit 1 unless all are won cleanly
          --seeds K              with --verify: seeds per entry (default 3); --seed S is the first, --level N checks only entry N
          --safe-area TOP,BOTTOM pretend a notch: pixels at the top and bottom outside the safe area
          --verbose              also print debug lines (the game's own, raylib's, the sound system's)
          --monkey N             soak: play N levels headless with random input, check for leaks, stalls
                                 and exceptions, print "soak: ..." and exit non-zero on a fault
          --record FILE          record the run (seed, settings, every frame's input) for --replay
          --replay FILE          play a recording again headless and check it ends the same way
          --help                 this text
        """;

    /// <summary>
    /// Counts from 1, exactly as typed; the N - 1 of the help text is not applied here. Null means
    /// the option was not given.
    /// </summary>
    public int? Level { get; private set; }

    /// <summary>
    /// May be negative or zero, so null is the only sign that no seed was asked for.
    /// </summary>
    public int? Seed { get; private set; }

    /// <summary>
    /// Parse keeps a given width or height within 64 to 16384.
    /// </summary>
    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    public bool Fullscreen { get; private set; }

    /// <summary>
    /// Absolute once set; null means no picture was asked for, which also counts towards HasPlayer.
    /// </summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>
    /// With --strip this ends up as the last strip frame, whatever --frames said.
    /// </summary>
    public int Frames { get; private set; } = 120;

    /// <summary>Frames to put side by side in the screenshot, in order (empty: one plain screenshot).</summary>
    public List<int> StripFrames { get; } = [];

    public bool Hidden { get; private set; }

    public bool Msaa { get; private set; } = true;

    public bool FirstPerson { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Pixels at the top and bottom of the window that a pretend notch keeps out of the safe area.</summary>
    public (int Top, int Bottom) SafeAreaInsets { get; private set; }

    /// <summary>A player sits at the window: no bot, no screenshot, no hidden test window (only then may a link start a browser).</summary>
    public bool HasPlayer => Autoplay is null && ScreenshotPath is null && !Hidden;

    /// <summary>Print debug lines at the console too.</summary>
    public bool Verbose { get; private set; }

    /// <summary>Levels the soak plays; null when no soak runs.</summary>
    public int? Monkey { get; private set; }

    /// <summary>
    /// Absolute once set, like ReplayPath; Parse refuses to have both in one run.
    /// </summary>
    public string? RecordPath { get; private set; }

    public string? ReplayPath { get; private set; }

    public bool Demo { get; private set; }

    /// <summary>Levels the autoplay bot plays; null when no bot plays.</summary>
    public int? Autoplay { get; private set; }

    /// <summary>
    /// Parse lets this through only together with Autoplay and without ScreenshotPath.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>Play the whole catalogue headless and report on every entry.</summary>
    public bool Verify { get; private set; }

    /// <summary>Seeds per entry for <see cref="Verify"/>; null when not given.</summary>
    public int? Seeds { get; private set; }

    /// <summary>Scripted clicks: window pixel from the top left, and the frame the press happens.</summary>
    public List<(Vector2 Position, int Frame)> Clicks { get; } = [];

    /// <summary>Reads <paramref name="args"/>; on a mistake returns null with <paramref name="error"/> saying what is wrong.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Filled in step by step and handed out only at the very end, so a caller never sees
        // half-read options: each error path returns null instead.
        var options = new HostOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Takes the argument after the option by moving the loop's own index, so the loop does
            // not then read the value as an option. Call it once per value: a second call would
            // swallow another argument. For "--level 3" at index 0 it returns "3" and leaves i at
            // 1, and the loop goes on at 2. At the end of the list it returns null, which the
            // checks below turn down like a malformed value.
            string? Value()
            {
                if (i + 1 >= args.Count)
                {
                    return null;
                }

                return args[++i];
            }

            switch (arg)
            {
                // An option given twice simply overwrites the earlier value, so the last one wins;
                // --click is the exception and adds up.
                case "--level":
                    if (!TryInt(Value(), 1, out int level))
                    {
                        error = "--level needs a whole number of 1 or more";
                        return null;
                    }

                    options.Level = level;
                    break;
                case "--seed":
                    // Parsed directly rather than through TryInt because a seed has no lower
                    // limit.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }

                    options.Seed = seed;
                    break;
                // The braces give the case its own scope. Sections of a switch otherwise share
                // one, and the name parts is used again under --safe-area.
                case "--size":
                    {
                        var v = Value();
                        var parts = v?.Split('x', 'X');
                        // The length is tested first, so the indexing after it cannot run past the
                        // end; a missing value leaves parts null and fails the same test.
                        // "540x960" gives w 540 and h 960, while "540" or "540x960x2" is refused.
                        if (parts is not { Length: 2 } || !TryInt(parts[0], 64, out int w) || !TryInt(parts[1], 64, out int h) || w > 16384 || h > 16384)
                        {
                            error = "--size needs WIDTHxHEIGHT, each from 64 to 16384, e.g. 540x960";
                            return null;
                        }

                        options.Width = w;
                        options.Height = h;
                        break;
                    }

                // Changes one side and leaves the other at its default or earlier value. Order
                // counts here: "--size 800x600 --width 700" gives 700 by 600, the reverse order
                // 800 by 600.
                case "--width":
                case "--height":
                    if (!TryInt(Value(), 64, out int pixels) || pixels > 16384)
                    {
                        error = $"{arg} needs a number of pixels from 64 to 16384";
                        return null;
                    }

                    if (arg == "--width")
                    {
                        options.Width = pixels;
                    }
                    else
                    {
                        options.Height = pixels;
                    }

                    break;
                case "--fullscreen":
                    options.Fullscreen = true;
                    break;
                case "--screenshot":
                    {
                        var path = Value();
                        if (string.IsNullOrWhiteSpace(path))
                        {
                            error = "--screenshot needs a file path";
                            return null;
                        }

                        // Resolved at once against the current directory, so a later change of
                        // directory cannot move the target.
                        options.ScreenshotPath = Path.GetFullPath(path);
                        break;
                    }

                case "--frames":
                    if (!TryInt(Value(), 1, out int frames))
                    {
                        error = "--frames needs a whole number of 1 or more";
                        return null;
                    }

                    options.Frames = frames;
                    break;
                case "--strip":
                    // Writes straight into the options' own list, which TryFrameList empties
                    // first, so a second --strip replaces the first.
                    if (!TryFrameList(Value(), options.StripFrames))
                    {
                        error = "--strip needs rising frame numbers of 1 or more, at most 12, e.g. 90,100,110";
                        return null;
                    }

                    break;
                case "--click":
                    if (!TryClick(Value(), out var click))
                    {
                        error = "--click needs X,Y or X,Y@FRAME, e.g. 270,480@30";
                        return null;
                    }

                    // Clicks are kept in the order typed, not sorted by frame.
                    options.Clicks.Add(click);
                    break;
                case "--hidden":
                    options.Hidden = true;
                    break;
                case "--no-msaa":
                    options.Msaa = false;
                    break;
                case "--first-person":
                    options.FirstPerson = true;
                    break;
                case "--safe-area":
                    {
                        var parts = Value()?.Split(',');
                        // Zero is allowed on either side, so "44,0" keeps out only the top. The
                        // insets are not compared with the window height here, as --size may still
                        // follow; SafeAreaFor does that.
                        if (parts is not { Length: 2 } || !TryInt(parts[0], 0, out int top) || !TryInt(parts[1], 0, out int bottom) || top > 4096 || bottom > 4096)
                        {
                            error = "--safe-area needs TOP,BOTTOM in pixels, each from 0 to 4096, e.g. 44,34";
                            return null;
                        }

                        options.SafeAreaInsets = (top, bottom);
                        break;
                    }

                case "--demo":
                    options.Demo = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--autoplay":
                    if (!TryInt(Value(), 1, out int autoplay))
                    {
                        error = "--autoplay needs a number of levels, 1 or more";
                        return null;
                    }

                    options.Autoplay = autoplay;
                    break;
                case "--verify":
                    options.Verify = true;
                    break;
                case "--seeds":
                    if (!TryInt(Value(), 1, out int seeds) || seeds > 1000)
                    {
                        error = "--seeds needs a number of seeds from 1 to 1000";
                        return null;
                    }

                    options.Seeds = seeds;
                    break;
                case "--verbose":
                    options.Verbose = true;
                    break;
                case "--monkey":
                    if (!TryInt(Value(), 1, out int monkey))
                    {
                        error = "--monkey needs a number of levels, 1 or more";
                        return null;
                    }

                    options.Monkey = monkey;
                    break;
                case "--record":
                case "--replay":
                    {
                        var path = Value();
                        if (string.IsNullOrWhiteSpace(path))
                        {
                            error = $"{arg} needs a file path";
                            return null;
                        }

                        if (arg == "--record")
                        {
                            options.RecordPath = Path.GetFullPath(path);
                        }
                        else
                        {
                            options.ReplayPath = Path.GetFullPath(path);
                        }

                        break;
                    }

                case "--help":
                case "-h":
                    // Parsing carries on after this, so a mistake elsewhere on the line still
                    // gives an error instead of the help.
                    options.ShowHelp = true;
                    break;
                // Names must match exactly, including case. A stray value lands here too: "--demo
                // 3" reports "unknown option 3".
                default:
                    error = $"unknown option {arg}";
                    return null;
            }
        }

        // From here on the rules between options are checked, once all of them are known. Seeds
        // stays null unless given, which is what lets this tell an explicit "--seeds 3" from the
        // default.
        if (options.Seeds is not null && !options.Verify)
        {
            error = "--seeds only goes with --verify";
            return null;
        }

        if (options.Verify && options.Autoplay is not null)
        {
            error = "--verify plays the catalogue itself; leave out --autoplay";
            return null;
        }

        // Since --verify has already ruled out --autoplay above, "--verify --headless" is refused
        // here as well.
        if (options.Headless && options.Autoplay is null)
        {
            error = "--headless only goes with --autoplay N";
            return null;
        }

        // Done after the loop so that --strip overrides --frames in either order: "--strip
        // 90,100,110 --frames 300" ends with Frames at 110. The list is strictly rising, so its
        // last entry is also its largest.
        if (options.StripFrames.Count > 0)
        {
            if (options.ScreenshotPath is null)
            {
                error = "--strip needs --screenshot PATH for the picture";
                return null;
            }

            // The run ends with the strip's last frame.
            options.Frames = options.StripFrames[^1];
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window; it cannot go with --headless";
            return null;
        }

        if (options.ReplayPath is not null && (options.RecordPath is not null || options.Monkey is not null || options.Autoplay is not null || options.Demo))
        {
            error = "--replay plays a recording on its own; it takes only --verbose";
            return null;
        }

        if (options.Monkey is not null && (options.Autoplay is not null || options.Demo || options.ScreenshotPath is not null))
        {
            error = "--monkey runs headless on its own; it takes --seed, --level, --first-person and --record";
            return null;
        }

        return options;
    }

    /// <summary>The safe area of a <paramref name="width"/> × <paramref name="height"/> window: x, y from the bottom left, width, height.</summary>
    public Vector4 SafeAreaFor(int width, int height)
    {
        // A notch never eats the whole window: keep at least one row.
        int bottom = Math.Min(SafeAreaInsets.Bottom, height - 1);
        // The bottom inset is served first and the top gets what remains. With a height of 100 and
        // insets of 80 and 40, bottom is 40, top is cut to 59, and one row is left. This relies on
        // a height of at least 1.
        int top = Math.Min(SafeAreaInsets.Top, height - 1 - bottom);
        return new Vector4(0, bottom, width, height - bottom - top);
    }

    /// <summary>
    /// Null, non-numbers and values too big for an int all give false, so callers need no null
    /// check. The invariant culture makes a command line read the same on every machine. Use value
    /// only after true: below the minimum it still holds the parsed number.
    /// </summary>
    private static bool TryInt(string? text, int min, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min;

    /// <summary>
    /// Accepts 1 to 12 strictly rising frames. On failure the list is left empty, never partly
    /// filled.
    /// </summary>
    private static bool TryFrameList(string? text, List<int> frames)
    {
        frames.Clear();
        var parts = text?.Split(',');
        if (parts is null || parts.Length is 0 or > 12)
        {
            return false;
        }

        foreach (var part in parts)
        {
            // Comparing with the last accepted frame refuses repeats as well as steps back:
            // "90,100,100" fails at its third part.
            if (!TryInt(part, 1, out int frame) || (frames.Count > 0 && frame <= frames[^1]))
            {
                frames.Clear();
                return false;
            }

            frames.Add(frame);
        }

        return true;
    }

    /// <summary>
    /// Reads "270,480@45" as that point at frame 45. Fractions such as "270.5" are accepted,
    /// negative coordinates are not, and no upper bound is checked against the window.
    /// </summary>
    private static bool TryClick(string? text, out (Vector2 Position, int Frame) click)
    {
        click = default;
        if (text is null)
        {
            return false;
        }

        // The frame used when no @ part is given, so "270,480" presses at frame 30.
        int frame = 30;
        int at = text.IndexOf('@', StringComparison.Ordinal);
        if (at >= 0)
        {
            if (!TryInt(text[(at + 1)..], 1, out frame))
            {
                return false;
            }

            // The frame part has to be cut off before the split, or "480@45" would reach the float
            // parser and fail.
            text = text[..at];
        }

        var xy = text.Split(',');
        if (xy.Length != 2 || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || x < 0 || y < 0)
        {
            return false;
        }

        click = (new Vector2(x, y), frame);
        return true;
    }
}
