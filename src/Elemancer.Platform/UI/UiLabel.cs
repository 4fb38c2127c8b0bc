using System.Numerics;

namespace Elemancer.Platform.UI;

/// <summary>
/// A line (or lines, split at '\n') of text over its rectangle. With <see cref="RichText"/> on, the text's
/// tags (bold, colour, size) style parts of it; see <see cref="UI.RichText"/>. The desktop draws labels
/// white-on-dark-outline by default so they read over the sky.
/// </summary>
public sealed class UiLabel : UiElement
{
    private readonly List<TextRun> runs = [];
    private string text = string.Empty;
    private float fontSize = 64f;
    private bool richText = true;
    private bool runsDirty = true;
    private float opacity = 1f;

    public UiLabel()
    {
        TakesPointerHits = false;
    }

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                runsDirty = true;
                Version++;
            }
        }
    }

    /// <summary>Size of the text in canvas units (the height of a line).</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            if (fontSize != value)
            {
                fontSize = value;
                runsDirty = true;
                Version++;
            }
        }
    }

    /// <summary>The whole label in bold (tags can only add bold).</summary>
    public bool Bold { get; set; } = true;

    /// <summary>Read tags in the text; off shows them as written.</summary>
    public bool RichText
    {
        get => richText;
        set
        {
            if (richText != value)
            {
                richText = value;
                runsDirty = true;
                Version++;
            }
        }
    }

    /// <summary>How opaque the label is, from 0 (invisible) to 1; multiplies the colour's alpha.</summary>
    public float Opacity
    {
        get => opacity;
        set => opacity = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public UiTextAlign Alignment { get; set; } = UiTextAlign.Center;

    /// <summary>Draw a dark outline behind the glyphs.</summary>
    public bool Outline { get; set; } = true;

    public Vector4 OutlineColor { get; set; } = new(0.08f, 0.08f, 0.14f, 1f);

    /// <summary>Shrink the text to the rectangle's width when it is wider.</summary>
    public bool ShrinkToFit { get; set; } = true;

    /// <summary>Rises whenever the text or its styling changes (the painter caches by it).</summary>
    public int Version { get; private set; }

    /// <summary>The text split into styled runs (parsed once per change).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (runsDirty)
            {
                runs.Clear();
                if (richText)
                {
                    UI.RichText.Parse(text, fontSize, runs);
                }
                else if (text.Length > 0)
                {
                    runs.Add(new TextRun(text, false, null, null));
                }

                runsDirty = false;
            }

            return runs;
        }
    }
}
