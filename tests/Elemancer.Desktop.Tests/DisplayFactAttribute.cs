namespace Elemancer.Desktop.Tests;

/// <summary>
/// A test that needs a display (a real window). Without one it is skipped with the reason shown, unless
/// <c>ELEMANCER_REQUIRE_DISPLAY=1</c> is set (CI sets it), in which case it runs and fails for the missing display.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayCheck.HasDisplay && !DisplayCheck.DisplayRequired)
        {
            Skip = "no display (DISPLAY is unset); run under a virtual display, or set ELEMANCER_REQUIRE_DISPLAY=1 to make this a failure";
        }
    }
}
