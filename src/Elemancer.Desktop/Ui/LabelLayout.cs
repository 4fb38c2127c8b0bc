/*
 * Breaks a label's runs into lines at newlines and measures them with raylib. IsCurrent tells
 * whether the stored result still fits the label; when it does not, Rebuild fills Pieces in
 * reading order, closes each line through EndLine, and works out Width and Height from the lines.
 * A Line holds no text, just a range of indexes into Pieces.
 */
using System.Numerics;
using System.Text;
using Elemancer.Platform.UI;
using Raylib_cs;

namespace Elemancer.Desktop.Ui;

/// <summary>A label's runs broken into lines and measured in canvas units, kept until the label changes.</summary>
internal sealed class LabelLayout
{
    public const float SpacingFactor = 0.02f;
    public const float LineFactor = 1.1f;

    public int Version { get; private set; } = -1;

    public bool Bold { get; private set; }

    public List<Piece> Pieces { get; } = [];

    public List<Line> Lines { get; } = [];

    public float Width { get; private set; }

    public float Height { get; private set; }

    public bool IsCurrent(UiLabel label) => Version == label.Version && Bold == label.Bold;

    public unsafe void Rebuild(UiLabel label)
    {
        Version = label.Version;
        Bold = label.Bold;
        Pieces.Clear();
        Lines.Clear();
        float lineWidth = 0f;
        float lineSize = 0f;
        int firstPiece = 0;
        var runs = label.Runs;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            string[] parts = run.Text.Split('\n');
            for (int p = 0; p < parts.Length; p++)
            {
                // Part 0 continues the line left open by the run before; each later part follows a
                // newline and so starts a new line.
                if (p > 0)
                {
                    EndLine(label.FontSize, ref lineWidth, ref lineSize, ref firstPiece);
                }

                if (parts[p].Length == 0)
                {
                    continue;
                }

                bool bold = run.Bold || label.Bold;
                float size = run.Size ?? label.FontSize;
                // Raylib reads a C string, so the bytes must end in a zero; the piece keeps them
                // with it.
                byte[] bytes = Encoding.UTF8.GetBytes(parts[p] + "\0");
                var font = bold ? UiFonts.Bold : UiFonts.Regular;
                Vector2 measured;
                fixed (byte* b = bytes)
                {
                    measured = Raylib.MeasureTextEx(font, (sbyte*)b, size, size * SpacingFactor);
                }

                Pieces.Add(new Piece(bytes, bold, run.Color, size, measured.X, lineWidth));
                lineWidth += measured.X;
                lineSize = float.Max(lineSize, size);
            }
        }

        // The last line has no newline to close it. A run-less label at size 60 still gets one
        // line, 66 high.
        EndLine(label.FontSize, ref lineWidth, ref lineSize, ref firstPiece);
        Width = 0f;
        Height = 0f;
        foreach (var line in Lines)
        {
            Width = float.Max(Width, line.Width);
            Height += line.Height;
        }
    }

    private void EndLine(float fallbackSize, ref float lineWidth, ref float lineSize, ref int firstPiece)
    {
        // A line without pieces takes the label's own size; otherwise its largest piece sets the
        // height.
        float size = lineSize > 0f ? lineSize : fallbackSize;
        Lines.Add(new Line(firstPiece, Pieces.Count - firstPiece, lineWidth, size * LineFactor, size));
        firstPiece = Pieces.Count;
        lineWidth = 0f;
        lineSize = 0f;
    }

    public readonly record struct Piece(byte[] Utf8, bool Bold, Vector4? Color, float Size, float Width, float X);

    public readonly record struct Line(int First, int Count, float Width, float Height, float Size);
}
