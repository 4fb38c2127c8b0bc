namespace Elemancer.Game.Content;

/// <summary>The hazards a layout's island or a combination can carry.</summary>
public enum HazardKind
{
    /// <summary>Shocks every living enemy near it.</summary>
    TeslaCoil,

    /// <summary>Shocks only the wet enemies near it, from farther away.</summary>
    WetTeslaCoil,

    Barrel,

    /// <summary>A platform hung on two poles by electric ropes, over where the enemies stand.</summary>
    HangingPlatform,

    Crate,

    Crystal,

    /// <summary>A live wire across the enemies' way; only inside a combination (it arms with its segment).</summary>
    Wire,

    /// <summary>A wire that shocks every wet enemy of its segment at once.</summary>
    WireShockingAll,
}
