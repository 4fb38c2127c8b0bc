using System.Numerics;
using Elemancer.Platform.Core;
using Elemancer.Platform.UI;

namespace Elemancer.Game.UI;

/// <summary>Tells the player whether a screen point lies over the interface, so a tap there never casts.</summary>
public sealed class UIBlockDetector : Component
{
    /// <summary>The hit testers of the canvases that take pointer hits, asked in order.</summary>
    public UiHitTester[] UI_Raycasters = [];

    public UiEventSystem? m_EventSystem;

    private UiPointerRecord? m_PointerRecord;

    /// <summary>True when an element that takes pointer hits lies under <paramref name="position"/> (screen pixels, y up).</summary>
    public bool IsBlockedByUI(Vector2 position)
    {
        m_PointerRecord = new UiPointerRecord(m_EventSystem, position);
        for (int i = 0; i < UI_Raycasters.Length; i++)
        {
            var tester = UI_Raycasters[i];
            if (tester is null || tester.IsDestroyed)
            {
                continue;
            }

            var results = new List<UiElement>();
            tester.Collect(m_PointerRecord, results);
            if (results.Count > 0)
            {
                return true;
            }
        }

        return false;
    }
}
