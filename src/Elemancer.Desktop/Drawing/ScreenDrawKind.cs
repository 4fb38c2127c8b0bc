namespace Elemancer.Desktop.Drawing;

/// <summary>The raylib call a <see cref="ScreenDrawCall"/> stands for.</summary>
internal enum ScreenDrawKind : byte
{
    GradientV,
    RectangleRounded,
    RectangleRoundedLines,
    Rectangle,
    CircleSector,
    TexturePro,
    Text,
    RadialFill,
}
