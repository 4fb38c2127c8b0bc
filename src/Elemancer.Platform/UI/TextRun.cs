using System.Numerics;

namespace Elemancer.Platform.UI;

/// <summary>A stretch of label text with one style. Null colour or size means the label's own.</summary>
public readonly record struct TextRun(string Text, bool Bold, Vector4? Color, float? Size);
