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

    private static void Press(int number) => GameManager.Instance?.uiManager?.getElementUIButton(number - 1)?.Click();
}
