namespace Elemancer.Desktop.Tests;

/// <summary>A table of cases that needs a display; skipped or failed without one as <see cref="DisplayFactAttribute"/> is.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayCheck.HasDisplay && !DisplayCheck.DisplayRequired)
        {
            Skip = "no display (DISPLAY is unset); run under a virtual display, or set ELEMANCER_REQUIRE_DISPLAY=1 to make this a failure";
        }
    }
}
