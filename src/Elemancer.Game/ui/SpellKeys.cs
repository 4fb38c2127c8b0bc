using Elemancer.Game.Flow;
using Elemancer.Platform.Core;
using Elemancer.Platform.Input;

namespace Elemancer.Game.UI;

/// <summary>Number keys 1–9 press the matching spell button, so a keyboard picks spells the way a tap does.</summary>
public sealed class SpellKeys : Component
{
    private HostKeys? keys;

    protected override void OnEnabled()
    {
        keys = HostKeys.Of(Engine);
        keys.NumberKeyPressed += Press;
    }

    protected override void OnDisabled()
    {
        if (keys is not null)
        {
            keys.NumberKeyPressed -= Press;
        }
    }

    /// <summary>Key n is the n-th button on screen, reading the rows from the top: spells a level leaves out have no key.</summary>
    private static void Press(int number)
    {
        var ui = GameManager.Instance?.uiManager;
        var rows = ui?.getElementUIButton(0)?.FindInAncestors<SpellButtonRows>();
        var button = rows is null ? ui?.getElementUIButton(number - 1) : rows.ShownButton(number - 1);
        button?.Click();
    }
}
