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

    // One record and one result list for every query, so a tap makes no garbage.
    private readonly List<UiElement> results = new(8);

    // Made with the interface rather than at the first tap.
    protected override void OnCreated() => m_PointerRecord = new UiPointerRecord(m_EventSystem, Vector2.Zero);

    /// <summary>True when an element that takes pointer hits lies under <paramref name="position"/> (screen pixels, y up).</summary>
    public bool IsBlockedByUI(Vector2 position)
    {
        m_PointerRecord ??= new UiPointerRecord(m_EventSystem, position);
        m_PointerRecord.EventSystem = m_EventSystem;
        m_PointerRecord.Position = position;
        for (int i = 0; i < UI_Raycasters.Length; i++)
        {
            var tester = UI_Raycasters[i];
            if (tester is null || tester.IsDestroyed)
            {
                continue;
            }

            results.Clear();
            tester.Collect(m_PointerRecord, results);
            bool hit = results.Count > 0;
            results.Clear();
            if (hit)
            {
                return true;
            }
        }

        return false;
    }
}
